/// <summary>
/// Registers the screens around a game by resource name (main menu, settings, the yes/no message, pause, result
/// and the high-score celebration) and builds the flow's own loading screen and input overlay on the base layer.
/// </summary>
public static class FlowScreens
{
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{MainMenuUI.NAME}", (host, parent) => MainMenuTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{SettingUI.NAME}", (host, parent) => SettingTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{MessageUI.NAME}", (host, parent) => MessageTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{PauseUI.NAME}", (host, parent) => PauseTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{ResultUI.NAME}", (host, parent) => ResultTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{HighScoreUI.NAME}", (host, parent) => HighScoreTemplate.Build(host, parent, art));
        templates.Register($"{baseUIPath}/{LeaderboardUI.NAME}", (host, parent) => LeaderboardTemplate.Build(host, parent, art));
    }

    /// <summary>The loading screen, inactive under the base layer until the flow shows it.</summary>
    public static LoadingUI BuildLoading(SceneObject baseLayer, GameArt art)
    {
        LoadingUI loading = LoadingTemplate.Build(baseLayer, art);
        loading.SceneObject.SetActive(false);
        return loading;
    }

    /// <summary>The input overlay, inactive under the base layer until the flow shows it.</summary>
    public static SceneObject BuildOverlay(SceneObject baseLayer) => LoadingTemplate.BuildOverlay(baseLayer);
}
