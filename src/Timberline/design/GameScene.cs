using Tessra.Common.UI;

/// <summary>
/// What the first scene holds: the UI manager with its camera and layers, the painted art packed into the atlas,
/// the screens' templates and the game flow with its images and sounds.
/// </summary>
public static class GameScene
{
    public static readonly Color BackgroundColor = Color.FromBytes(43, 29, 20);

    /// <summary>
    /// Builds the scene on a running host: <paramref name="art"/> is painted here when not given and
    /// <paramref name="paint"/> is on; the UI gets its own camera unless one is given.
    /// </summary>
    public static GameFlow Build(EngineHost host, GameArt? art = null, bool paint = true, Camera? uiCamera = null, Func<GameFlow>? createFlow = null)
    {
        UIManager ui = uiCamera != null ? UIStage.Create(uiCamera) : UIStage.Create();
        if (ui.CameraUI is { } camera)
        {
            camera.BackgroundColor = BackgroundColor;
        }

        if (art == null && paint)
        {
            art = GameArt.Build(host.Renderer.Backend);
        }

        PlayTemplates.Register(host.Services.Templates, art, ui.BaseUIPath);
        var flowObject = new SceneObject(nameof(GameFlow));
        return flowObject.AddComponent(createFlow?.Invoke() ?? new GameFlow
        {
            CellSprites = art?.Atlas != null ? art.CellSprites() : [],
            HighlightSprites = art?.Atlas != null ? art.HighlightSprites() : [],
        });
    }
}
