/// <summary>One row of <see cref="GameConfigsRanges"/>: a field, the values it accepts, and how to read them from a record.</summary>
public sealed record GameConfigsRange(string Field, double Min, double Max, Func<GameConfigs, IEnumerable<double>> Values, string Note = "")
{
    /// <summary>Why the record's value of this field is refused, starting with the field's name; null when it is accepted.</summary>
    public string? FindProblem(GameConfigs configs)
    {
        foreach (double value in Values(configs))
        {
            if (double.IsNaN(value) || value < Min || value > Max)
            {
                return FormattableString.Invariant($"{Field} is {value}, outside {Min} to {Max}");
            }
        }

        return null;
    }
}
