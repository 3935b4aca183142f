using CsCheck;

namespace Timberline.Fuzz;

/// <summary>
/// Settings stores as a damaged disk or an editor leave them: the game's own keys holding values of the wrong kind,
/// numbers at their edges, and texts built from what each key really holds, damaged.
/// </summary>
public static class StoredValues
{
    private static readonly Gen<int> _int = Gen.Frequency((3, Gen.Int), (2, Gen.OneOf(int.MinValue, -1, 0, 1, 2, 999, int.MaxValue)));

    private static readonly Gen<float> _float = Gen.Frequency(
        (3, Gen.Float),
        (2, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, float.Epsilon, -0f, 1.7724e9f)));

    /// <summary>One store: a handful of the game's keys (now and then a stranger), each with a hostile value.</summary>
    public static Gen<Dictionary<string, SettingsValue>> Store() =>
        Entry().Array[0, 16].Select(entries =>
        {
            var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            foreach ((string key, SettingsValue value) in entries)
            {
                values[key] = value;
            }

            return values;
        });

    public static Gen<(string Key, SettingsValue Value)> Entry() =>
        Gen.Frequency((8, Gen.OneOf(Samples.StoredKeys)), (1, Gen.String)).SelectMany(key => Gen.Frequency(
            (2, _int.Select(SettingsValue.Of)),
            (1, _float.Select(SettingsValue.Of)),
            (4, HostileText.Around(Samples.GoodValue(key)).Select(SettingsValue.Of))).Select(value => (key, value)));
}
