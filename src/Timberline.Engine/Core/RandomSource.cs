using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

/// <summary>The platform generator; seeded for replays and tests, unseeded otherwise.</summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The platform generator behind IRandomSource")]
public sealed class RandomSource : IRandomSource
{
    private readonly Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
        {
            return minInclusive;
        }

        // NextDouble never returns 1, so stretch slightly to make the upper end reachable.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + ((maxInclusive - minInclusive) * t));
    }
}
