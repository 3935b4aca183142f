namespace Timberline.Desktop;

/// <summary>What a <see cref="WindowTool"/> finds when it opens: the running host and its window, and the player's game on request.</summary>
internal sealed class WindowStage
{
    private readonly StartupWork? _work;

    public WindowStage(DesktopOptions options, EngineHost host, RaylibRenderBackend backend, string? fontPath, double shownAtUnixMs, StartupWork? work)
    {
        Options = options;
        Host = host;
        Backend = backend;
        FontPath = fontPath;
        ShownAtUnixMs = shownAtUnixMs;
        _work = work;
    }

    public DesktopOptions Options { get; }

    public EngineHost Host { get; }

    public RaylibRenderBackend Backend { get; }

    /// <summary>The font the texts are drawn with, when the system has one.</summary>
    public string? FontPath { get; }

    /// <summary>When the window first showed a picture, before the loop.</summary>
    public double ShownAtUnixMs { get; }

    /// <summary>The game's art, painted at start (or now, for a tool that said it draws none).</summary>
    public GameArt TakeArt() => _work?.PackedArt(Host) ?? GameArt.Build(Host.Renderer.Backend);

    /// <summary>The whole application as the player has it, with the options' keyboard, autoplay and adverts.</summary>
    public GameFlow OpenGame() => DesktopApp.OpenGame(Options, Host, _work);
}
