using BenchmarkDotNet.Attributes;
using Tessra.Common.Utils;

namespace Timberline.Benchmarks.UiKit;

/// <summary>One eased value per curve, and one step of an eased action: both run every frame per animation.</summary>
[MemoryDiagnoser]
public class EasingBenchmarks
{
    private readonly float[] _elasticPeriod = [0.4f];
    private readonly float[] _bezier = [0f, 0f, 0.3f, 0.1f, 0.7f, 1.2f, 1f, 1f];
    private ActionEaseInterval _action = null!;
    private float _time;

    public static IEnumerable<TweenFunc.TweenType> Curves() =>
        Enum.GetValues<TweenFunc.TweenType>().Where(t => t != TweenFunc.TweenType.TWEEN_EASING_MAX);

    [ParamsSource(nameof(Curves))]
    public TweenFunc.TweenType Curve { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _action = new ActionEaseInterval { duration = 1e9f, tweenType = Curve, easingParam = Parameters() };
        _action.Step(0f);
        _time = 0.37f;
    }

    [Benchmark]
    public float TweenTo()
    {
        // Walks the whole range so every branch of the piecewise curves is taken.
        _time += 0.013f;
        if (_time > 1f)
        {
            _time -= 1f;
        }

        return TweenFunc.tweenTo(_time, Curve, Parameters());
    }

    [Benchmark]
    public float Step() => _action.Step(0.016f);

    private float[]? Parameters() => Curve switch
    {
        TweenFunc.TweenType.CUSTOM_EASING => _bezier,
        TweenFunc.TweenType.Elastic_EaseIn or TweenFunc.TweenType.Elastic_EaseOut or TweenFunc.TweenType.Elastic_EaseInOut => _elasticPeriod,
        _ => null,
    };
}
