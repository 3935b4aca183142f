/*
 * Turns a submitted JSON body into a typed record, or into null with a text saying what is wrong.
 * Read checks the fields one after another and stops at the first bad one; the name alone is
 * repaired by CleanName rather than refused. Only form is checked here: whether turns follow each
 * other, columns exist and the score is right is decided by replaying the moves in DailyReplay.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Timberline.OpsServer.Daily;

/// <summary>
/// A daily game as the game submits it:
/// {"date": "yyyy-MM-dd", "user": "&lt;the registration's user id&gt;", "name": "&lt;the player's name&gt;", "score": N,
///  "moves": [{"column": c, "turn": t}, ...]}. Anything else is refused with the reason.
/// </summary>
public sealed record DailySubmission(DateOnly Date, string User, string Name, int Score, IReadOnlyList<GameMove> Moves)
{
    public const int MAX_MOVES = 5000;
    public const int MAX_USER_CHARS = 128;
    /// <summary>
    /// Counted in text elements, not chars, so an accented letter built from two chars counts once.
    /// </summary>
    public const int MAX_NAME_CHARS = 24;
    public const string DEFAULT_NAME = "Player";

    /// <summary>Null with the reason when the body is no submission.</summary>
    public static DailySubmission? Read(JsonElement root, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "The submission is not a JSON object.";
            return null;
        }

        // The exact parse also refuses days the calendar lacks, such as 2025-02-30.
        if (!root.TryGetProperty("date", out JsonElement dateValue) || dateValue.ValueKind != JsonValueKind.String
            || !DateOnly.TryParseExact(dateValue.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date))
        {
            problem = "\"date\" must be the challenge's date, yyyy-MM-dd.";
            return null;
        }

        if (!root.TryGetProperty("user", out JsonElement userValue) || userValue.ValueKind != JsonValueKind.String
            || userValue.GetString() is not { Length: > 0 and <= MAX_USER_CHARS } user || !IsUserId(user))
        {
            problem = $"\"user\" must be the registration's user id (1 to {MAX_USER_CHARS} characters of A-Z, a-z, 0-9, '-' and '_').";
            return null;
        }

        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 12.5 and for 3000000000, which does not fit an int.
        if (!root.TryGetProperty("score", out JsonElement scoreValue) || scoreValue.ValueKind != JsonValueKind.Number
            || !scoreValue.TryGetInt32(out int score) || score < 0)
        {
            problem = "\"score\" must be a whole number from 0.";
            return null;
        }

        // A missing name, or one that is not a string, gives the default instead of a refusal.
        string name = root.TryGetProperty("name", out JsonElement nameValue) && nameValue.ValueKind == JsonValueKind.String
            ? CleanName(nameValue.GetString()!)
            : DEFAULT_NAME;
        if (!root.TryGetProperty("moves", out JsonElement movesValue) || movesValue.ValueKind != JsonValueKind.Array)
        {
            problem = "\"moves\" must be an array of {\"column\", \"turn\"}.";
            return null;
        }

        // The count is checked before the array is allocated, so a huge list costs no further
        // memory here.
        int count = movesValue.GetArrayLength();
        if (count is 0 or > MAX_MOVES)
        {
            problem = $"A game has 1 to {MAX_MOVES} moves.";
            return null;
        }

        var moves = new GameMove[count];
        int index = 0;
        foreach (JsonElement move in movesValue.EnumerateArray())
        {
            // The index in the message counts from 0. Negative columns and turns pass this check,
            // as only the replay knows the board.
            if (move.ValueKind != JsonValueKind.Object || !Whole(move, "column", out int column) || !Whole(move, "turn", out int turn))
            {
                problem = $"Move {index} must be {{\"column\": whole number, \"turn\": whole number}}.";
                return null;
            }

            moves[index++] = new GameMove(column, turn);
        }

        problem = string.Empty;
        return new DailySubmission(date, user, name, score, moves);
    }

    /// <summary>What a registration's user id may hold.</summary>
    public static bool IsUserId(string text) => text.Length is > 0 and <= MAX_USER_CHARS && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The name as the boards show it: no control or invisible formatting characters, spaces run together, at most
    /// <see cref="MAX_NAME_CHARS"/> letters (never half of one), "Player" when nothing is left.
    /// </summary>
    public static string CleanName(string name)
    {
        // Only a starting capacity, with room for two chars per letter; the builder grows when
        // elements are longer.
        var clean = new StringBuilder(Math.Min(name.Length, MAX_NAME_CHARS * 2));
        int letters = 0;
        bool space = false;
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext() && letters < MAX_NAME_CHARS)
        {
            string element = elements.GetTextElement();
            // One such character drops its whole element, so an emoji joined by zero-width joiners
            // disappears entirely. Tabs and line breaks are control characters and go here too,
            // without leaving a space: "a", tab, "b" becomes "ab".
            if (element.EnumerateRunes().Any(r => Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate))
            {
                continue;
            }

            if (element.All(char.IsWhiteSpace))
            {
                // The space is only remembered, and only once something has been written, so
                // leading spaces vanish and a run counts as one.
                space = clean.Length > 0;
                continue;
            }

            // Written only when a visible element follows, so trailing spaces are not kept.
            if (space)
            {
                clean.Append(' ');
                letters++;
                space = false;
                // The space may take the last place: after 23 letters it is the 24th, the next
                // letter no longer fits, and TrimEnd below removes the space again, leaving 23.
                if (letters == MAX_NAME_CHARS)
                {
                    break;
                }
            }

            clean.Append(element);
            letters++;
        }

        return clean.Length == 0 ? DEFAULT_NAME : clean.ToString().TrimEnd();
    }

    /// <summary>
    /// False when the property is missing, not a number, fractional or outside the int range; the
    /// parent must already be known to be an object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static bool Whole(JsonElement parent, string name, out int value)
    {
        // Set up front because the checks below may stop before TryGetInt32 assigns it.
        value = 0;
        return parent.TryGetProperty(name, out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}
