/*
 * Turns stored text into a typed value at the moment it is read. Each typed property hands its own
 * parser and a last-resort constant to one shared routine, which tries the fetched text, then the
 * default text, then the constant. Nothing is cached, so every read parses again and may warn
 * again.
 */
using System.Globalization;
using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>
/// One remote value and its typed readings. A fetched text that does not read as the asked type falls back to
/// the default's reading (or 0, false) with a warning: the server never crashes the game with a wrong type.
/// </summary>
public readonly struct RemoteConfigValue
{
    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;
    private readonly string? _text;
    private readonly string? _defaultText;

    internal RemoteConfigValue(string key, string? text, ValueSource source, string? defaultText)
    {
        Key = key;
        _text = text;
        Source = source;
        _defaultText = defaultText;
    }

    public string Key { get; }

    public ValueSource Source { get; }

    public string StringValue => _text ?? string.Empty;

    public bool BooleanValue => Read(TryBoolean, false, "true or false");

    public long LongValue => Read(TryLong, 0L, "a whole number");

    public double DoubleValue => Read(TryDouble, 0.0, "a number");

    internal static bool TryBoolean(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "y" or "on":
                value = true;
                return true;
            // Empty or blank text is a successful reading of false, so it neither falls back to
            // the default nor warns. The number parsers reject the same text.
            case "false" or "0" or "no" or "n" or "off" or "":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    internal static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, _invariant, out value);

    /// <summary>
    /// The finite check turns away text such as "NaN", which the parser itself accepts, so that
    /// Read moves on to the default.
    /// </summary>
    internal static bool TryDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, _invariant, out value) && double.IsFinite(value);

    private delegate bool Parser<T>(string text, out T value);

    /// <summary>
    /// With the text "1.5" and the default "5", LongValue fails on the first, reads the second,
    /// warns and returns 5. With no text at all the same steps run silently.
    /// </summary>
    private T Read<T>(Parser<T> parse, T fallback, string expected)
    {
        if (_text != null && parse(_text, out T value))
        {
            return value;
        }

        T result = _defaultText != null && parse(_defaultText, out T byDefault) ? byDefault : fallback;
        if (_text != null && Source != ValueSource.StaticValue)
        {
            Log.Warning($"[RemoteValues] \"{Key}\" is not {expected}; using {Convert.ToString(result, _invariant)}");
        }

        return result;
    }
}
