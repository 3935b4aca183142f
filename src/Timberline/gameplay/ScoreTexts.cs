using System.Globalization;

/// <summary>
/// The texts of chain scores ("30", "10x3"), made once per pair of points and streak and then reused, so showing a
/// score in steady play makes no new string.
/// </summary>
internal sealed class ScoreTexts
{
    private readonly Dictionary<long, string> _texts = [];

    /// <summary>The chain's base points followed by "x" and the streak above 1, else just the points.</summary>
    public string Get(int bonusScore, int streak)
    {
        long key = ((long)bonusScore << 32) | (uint)Math.Max(streak, 0);
        if (!_texts.TryGetValue(key, out string? text))
        {
            text = streak > 1
                ? (bonusScore / streak).ToString(CultureInfo.InvariantCulture) + "x" + streak.ToString(CultureInfo.InvariantCulture)
                : bonusScore.ToString(CultureInfo.InvariantCulture);
            _texts[key] = text;
        }

        return text;
    }
}
