using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Gameplay;

/// <summary>
/// Frames of a real game headless: the board and play screens with their effects, the turn controller and the
/// built-in player making moves, drawn through the headless backend. Sixty frames, a second of play, per operation.
/// </summary>
[MemoryDiagnoser]
public class AutoPlayFrameBenchmarks
{
    private const int FRAMES = 60;

    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 21);
        _game.InputDispatcher.DestroyImmediate();
        GameArt art = GameArt.Build(_game.Backend);
        GameFlow flow = GameScene.Build(_game.Host, art, _game.UICamera, a => GameScene.CreateFlow(a, GameSounds.Build()));
        var obj = new SceneObject(_game.Host, GamePlayController.OBJECT_NAME);
        GamePlayController controller = obj.AddComponent<GamePlayController>();
        obj.AddComponent(new AutoPlayer { ThinkSeconds = 0.05f, PlayAgainSeconds = 0.5f });
        controller.Setup(flow.GameConfigs, flow, flow, 0);
        _game.RunFrames(1200);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void SecondOfPlay() => _game.RunFrames(FRAMES);
}
