using Tessra.Common;
using Tessra.Common.UI;

/// <summary>
/// The whole application's first scene: the game scene (UI manager, art, every screen's template, the flow with
/// its images and sounds) plus the scene director for the fades, the loading screen and the input overlay, with
/// the flow set to run the application.
/// </summary>
public static class AppScene
{
    public static GameFlow Build(EngineHost host, GameArt? art = null, Camera? uiCamera = null, GameSounds? sounds = null, bool keepLogOutput = false, GameMusic? music = null)
    {
        SceneDirector.Create(host);
        return GameScene.Build(host, art, uiCamera, painted =>
        {
            GameFlow flow = GameScene.CreateFlow(painted, sounds ?? GameSounds.Build(), music);
            Configure(flow, painted, keepLogOutput);
            return flow;
        });
    }

    /// <summary>Gives a flow made elsewhere what it needs to run the application.</summary>
    public static void Configure(GameFlow flow, GameArt art, bool keepLogOutput = false)
    {
        SceneObject baseLayer = UIManager.Instance!.UILayers[UIManager.UI_LAYER_NORMAL];
        flow.LoadingUI = FlowScreens.BuildLoading(baseLayer, art);
        flow.Overlay = FlowScreens.BuildOverlay(baseLayer);
        flow.StartsApplication = true;
        flow.KeepLogOutput = keepLogOutput;
    }
}
