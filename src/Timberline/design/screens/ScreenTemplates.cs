/// <summary>Registers the screens around a game (pause, result, high score) and the menus by resource name.</summary>
public static class ScreenTemplates
{
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{PauseUITemplate.NAME}", parent => PauseUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{ResultUITemplate.NAME}", parent => ResultUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{HighScoreUITemplate.NAME}", parent => HighScoreUITemplate.Build(parent, art));
    }
}
