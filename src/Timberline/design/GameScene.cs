using Tessra.Common.UI;

/// <summary>
/// What the first scene holds: the UI manager with its camera and layers, the painted art packed into the atlas,
/// the screens' templates and the game flow with its images and sounds.
/// </summary>
public static class GameScene
{
    public static readonly Color BackgroundColor = Color.FromBytes(43, 29, 20);

    /// <summary>
    /// Builds the scene on a running host: <paramref name="art"/> is painted here when not given; the UI gets its
    /// own camera unless one is given; <paramref name="createFlow"/> may make the flow with design data of its own.
    /// </summary>
    public static GameFlow Build(EngineHost host, GameArt? art = null, Camera? uiCamera = null, Func<GameArt, GameFlow>? createFlow = null)
    {
        UIManager ui = uiCamera != null ? UIStage.Create(uiCamera) : UIStage.Create(host);
        if (ui.CameraUI is { } camera)
        {
            camera.BackgroundColor = BackgroundColor;
        }

        art ??= GameArt.Build(host.Renderer.Backend);
        if (art.Atlas != null)
        {
            // Plain colours sample the atlas's white block: they join the sprites' batch, and llvmpipe samples
            // four-byte texels faster than the font's grey-and-alpha ones (a full play screen drew about 15% slower).
            host.Renderer.WhiteSprite = art.GetSprite(GameArt.WHITE);
        }

        FocusLayer.Create(host, art);
        PlayScreens.Register(host.Services.Templates, art, ui.BaseUIPath);
        FlowScreens.Register(host.Services.Templates, art, ui.BaseUIPath);
        TutorialTemplate.Register(host.Services.Templates, art, ui.BaseUIPath);
        RatingTemplates.Register(host.Services.Templates, art, ui.BaseUIPath);
        var flowObject = new SceneObject(host, nameof(GameFlow));
        return flowObject.AddComponent(createFlow?.Invoke(art) ?? CreateFlow(art, GameSounds.Build()));
    }

    /// <summary>The flow with the cell images of the art and the synthesised clips.</summary>
    public static GameFlow CreateFlow(GameArt art, GameSounds sounds, GameMusic? music = null) => new()
    {
        Music = music,
        CellSprites = art.CellSprites(),
        HighlightSprites = art.HighlightSprites(),
        SfxTapButton = sounds.TapButton,
        SfxShoot = sounds.Shoot,
        SfxScore = sounds.Score,
        SfxPullBoard = sounds.PullBoard,
        SfxGameOver = sounds.GameOver,
        SfxRainbow = sounds.Rainbow,
        SfxStreak = sounds.Streak,
        SfxAddColor = sounds.AddColor,
        SfxHighScore = sounds.HighScore,
    };
}
