using Timberline.Tools;
using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Flow;

/// <summary>
/// One headless frame of a screen that waits for the player: the main menu, and a game paused under its popup.
/// Nothing moves, so a frame is the UI manager's refresh and the drawing of what is there; once warm it must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class IdleScreenFrameBenchmarks
{
    private HeadlessGame _game = null!;

    [Params(ScreenPreview.MAIN_MENU, ScreenPreview.PAUSE)]
    public string Screen { get; set; } = ScreenPreview.MAIN_MENU;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.InputDispatcher.DestroyImmediate();
        GameArt art = GameArt.Build(_game.Backend);
        GameFlow flow = GameScene.Build(_game.Host, art, _game.UICamera, a => GameScene.CreateFlow(a, GameSounds.Build()));
        ScreenPreview preview = ScreenPreview.Open(flow, art, Screen);
        for (int i = 0; i < 600 || preview.Shown == null; i++)
        {
            _game.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.RunFrame();
}
