/*
 * Fills one leaderboard row from a score and places it. LeaderboardUI calls Show on the rows it
 * uses and Hide on the rest, and keeps the returned tuples as its record of what is shown.
 */
using System.Globalization;
using System.Numerics;
using Tessra.Common.UI;
using Timberline.Sdk.GameServices;

/// <summary>One line of the leaderboard: a rank medal or number, the name and the score, on a plank that the player's own line lights.</summary>
public sealed class LeaderboardRowView : Component
{
    private const int MAX_NAME = 18;

    public Image? Plank { get; init; }

    public Image? Medal { get; init; }

    public TextLabel? RankText { get; init; }

    public TextLabel? NameText { get; init; }

    public TextLabel? ScoreText { get; init; }

    /// <summary>Plank colours: ordinary rows alternate, the player's is lit.</summary>
    public Color[] PlankColors { get; init; } = [Color.White, Color.White, Color.White];

    /// <summary>Medal tints for ranks 1 to 3.</summary>
    public Color[] MedalColors { get; init; } = [Color.White, Color.White, Color.White];

    public float BaseY { get; init; }

    public float GapY { get; init; }

    public (string Rank, string Name, string Score, bool IsPlayer) Show(LeaderboardScore score, bool isPlayer, bool gapBefore)
    {
        SceneObject.SetActive(true);
        RectTransform rect = SceneObject.RectTransform!;
        // Worked out from BaseY rather than the current position, so showing a reused row again
        // does not add the gap twice.
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, BaseY - (gapBefore ? GapY : 0f));
        string rank = score.Rank.ToString(CultureInfo.InvariantCulture);
        string name = Shorten(score.UserName);
        // Clamped before the cast, so 3,000,000,000 shows as 2,147,483,647 instead of wrapping.
        string value = NumberRunText.Format((int)Math.Clamp(score.Value, int.MinValue, int.MaxValue));
        // Entry 2 is the player's; other rows take entry 0 for an even rank and 1 for an odd one.
        Plank?.Color = PlankColors[isPlayer ? 2 : (score.Rank % 2)];
        bool medal = score.Rank is >= 1 and <= 3;
        if (Medal != null)
        {
            Medal.SceneObject.SetActive(medal);
            if (medal)
            {
                Medal.Color = MedalColors[score.Rank - 1];
            }
        }

        RankText?.Text = rank;
        NameText?.Text = name;
        ScoreText?.Text = value;
        return (rank, name, value, isPlayer);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// A name of 18 characters stays whole; a longer one keeps its first 17 plus the ellipsis, 18
    /// in all.
    /// </summary>
    private static string Shorten(string text) =>
        text.Length <= MAX_NAME ? text : string.Concat(text.AsSpan(0, MAX_NAME - 1), "…");
}
