/*
 * Carries a named value in one of three typed fields, with Kind telling which one counts. The
 * constructor overload picks the kind, and the fields it does not use stay at zero or empty, so
 * equality and hashing can compare all of them without looking at the kind first. Value boxes the
 * chosen field for callers that need no type.
 */
using System.Globalization;

namespace Timberline.Sdk.Analytics;

/// <summary>One typed event parameter: a 64-bit integer, a double or a text.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Long;
        LongValue = value;
        StringValue = string.Empty;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Double;
        DoubleValue = value;
        StringValue = string.Empty;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.String;
        // Null becomes empty text, so a parameter built here equals one built from an empty
        // string.
        StringValue = value ?? string.Empty;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    public string StringValue { get; }

    public object Value => Kind switch
    {
        AnalyticsParameterKind.Long => LongValue,
        AnalyticsParameterKind.Double => DoubleValue,
        _ => StringValue,
    };

    public static bool operator ==(AnalyticsParameter left, AnalyticsParameter right) => left.Equals(right);

    public static bool operator !=(AnalyticsParameter left, AnalyticsParameter right) => !left.Equals(right);

    /// <summary>
    /// Doubles are compared with Equals, not ==, so two NaN parameters of the same name are equal.
    /// </summary>
    public bool Equals(AnalyticsParameter other) =>
        Name == other.Name && Kind == other.Kind && LongValue == other.LongValue
        && DoubleValue.Equals(other.DoubleValue) && StringValue == other.StringValue;

    public override bool Equals(object? obj) => obj is AnalyticsParameter other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, LongValue, DoubleValue, StringValue);

    public override string ToString() => $"{Name}={Convert.ToString(Value, CultureInfo.InvariantCulture)} ({Kind})";
}
