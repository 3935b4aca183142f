namespace Timberline.Desktop;

/// <summary>What a <see cref="WindowTool"/> finds when it opens: the running host and its window, and the player's game on request.</summary>
/// <param name="FontPath">The font the texts are drawn with, when the system has one.</param>
/// <param name="ShownAtUnixMs">When the window first showed a picture, before the loop.</param>
internal sealed record WindowStage(DesktopOptions Options, EngineHost Host, RaylibRenderBackend Backend, string? FontPath, double ShownAtUnixMs, StartupWork? Work)
{
    /// <summary>The game's art, painted at start (or now, for a tool that said it draws none).</summary>
    public GameArt TakeArt() => Work?.PackedArt(Host) ?? GameArt.Build(Host.Renderer.Backend);

    /// <summary>The whole application as the player has it, with the options' keyboard, autoplay and adverts.</summary>
    public GameFlow OpenGame() => DesktopApp.OpenGame(Options, Host, Work);
}
