/// <summary>Registers the screens of a game in progress, the board and the play screen over it, by resource name.</summary>
public static class PlayScreens
{
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{BoardTemplate.NAME}", parent => BoardTemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{PlayUITemplate.NAME}", parent => PlayUITemplate.Build(parent, art));
    }
}
