/// <summary>Registers the screens of a game in progress, the board and the play screen over it, by resource name.</summary>
public static class PlayScreens
{
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{BoardTemplate.NAME}", (host, parent) => BoardTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{PlayUITemplate.NAME}", (host, parent) => PlayUITemplate.Build(host, parent, art));
    }
}
