using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Design;

/// <summary>What painting the art and synthesising the sounds costs at start-up.</summary>
[MemoryDiagnoser]
public class DesignDataBenchmarks
{
    [Benchmark]
    public GameArt PaintArt() => GameArt.Paint();

    [Benchmark]
    public GameArt PaintAndPackArt() => GameArt.Build(new HeadlessRenderBackend());

    [Benchmark]
    public GameSounds SynthesiseSounds() => GameSounds.Build();
}
