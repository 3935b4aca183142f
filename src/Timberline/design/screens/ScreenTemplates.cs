/// <summary>Registers the screens around a game (pause, result, high score) and the menus by resource name.</summary>
public static class ScreenTemplates
{
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{PauseUITemplate.NAME}", parent => PauseUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{ResultUITemplate.NAME}", parent => ResultUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{HighScoreUITemplate.NAME}", parent => HighScoreUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{MainMenuUITemplate.NAME}", parent => MainMenuUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{SettingUITemplate.NAME}", parent => SettingUITemplate.Build(parent, art));
        templates.Register($"{baseUIPath}/{MessageUITemplate.NAME}", parent => MessageUITemplate.Build(parent, art));
    }

    /// <summary>The loading screen, which the flow holds from the start rather than loading by name; built hidden.</summary>
    public static LoadingUI BuildLoadingUI(GameArt art)
    {
        SceneObject obj = LoadingUITemplate.Build(null, art);
        obj.SetActive(false);
        return obj.GetComponent<LoadingUI>()!;
    }
}
