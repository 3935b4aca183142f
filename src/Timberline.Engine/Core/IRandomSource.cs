namespace Timberline.Engine;

/// <summary>Uniform chance: integer draws from [min, max), float draws from [min, max].</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);

    float Range(float minInclusive, float maxInclusive);
}
