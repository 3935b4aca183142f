using System.Globalization;

namespace Tessra.GameOps;

/// <summary>
/// One configuration value: the raw text and its typed readings. Readings parse on every access and throw
/// <see cref="FormatException"/> or <see cref="OverflowException"/> like the framework parsers; the Try forms
/// never throw.
/// </summary>
public readonly struct ConfigValue
{
    // Number formats are fixed so that the device's language never changes a reading.
    private static readonly CultureInfo _numberCulture = CultureInfo.InvariantCulture;

    private readonly string? _rawValue;

    public ConfigValue(string rawValue)
    {
        _rawValue = rawValue;
    }

    /// <summary>The raw text exactly as parsed; may be empty.</summary>
    public string StringValue => _rawValue ?? string.Empty;

    public bool BooleanValue => TryGetBoolean(out bool value)
        ? value
        : throw new FormatException("The value is not a Boolean.");

    public double DoubleValue => double.Parse(StringValue, NumberStyles.Float | NumberStyles.AllowThousands, _numberCulture);

    public long LongValue => long.Parse(StringValue, NumberStyles.Integer, _numberCulture);

    public int IntValue => int.Parse(StringValue, NumberStyles.Integer, _numberCulture);

    public bool TryGetBoolean(out bool value)
    {
        ReadOnlySpan<char> text = StringValue.AsSpan().Trim();
        if (text.Equals("True", StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }

        value = false;
        return text.Equals("False", StringComparison.OrdinalIgnoreCase);
    }

    public bool TryGetDouble(out double value) =>
        double.TryParse(StringValue, NumberStyles.Float | NumberStyles.AllowThousands, _numberCulture, out value);

    public bool TryGetLong(out long value) => long.TryParse(StringValue, NumberStyles.Integer, _numberCulture, out value);

    public bool TryGetInt(out int value) => int.TryParse(StringValue, NumberStyles.Integer, _numberCulture, out value);

    /// <summary>The list items of the value, split at ";" and not trimmed; an empty value is an empty list.</summary>
    public string[] ListValue => StringValue.Length == 0 ? [] : StringValue.Split(';');
}
