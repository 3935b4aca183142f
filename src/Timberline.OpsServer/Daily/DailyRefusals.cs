/*
 * Names the refusal codes and explains each to the operator. DailyReplay.Verify picks among them
 * when it turns a replay's fault into a verdict. Meanings holds one entry per code, looked up by
 * exact ordinal match, so a new code needs an entry there too.
 */
namespace Timberline.OpsServer.Daily;

/// <summary>Why a submitted daily game is not scored: the reasons the console counts and the game is told.</summary>
public static class DailyRefusals
{
    public const string MALFORMED = "malformed";
    /// <summary>
    /// The two hours in its meaning restate DailyChallenges.Grace, so both have to change together.
    /// </summary>
    public const string WRONG_DATE = "wrong_date";
    public const string UNKNOWN_PLAYER = "unknown_player";
    public const string WRONG_TURN = "wrong_turn";
    public const string NO_SUCH_COLUMN = "no_such_column";
    public const string FULL_COLUMN = "full_column";
    public const string MOVE_AFTER_GAME_OVER = "move_after_game_over";
    /// <summary>
    /// Given only when the replay ran without a fault; a faulty move is reported by its own code
    /// instead.
    /// </summary>
    public const string SCORE_DIFFERS = "score_differs";
    public const string SECOND_ATTEMPT = "second_attempt";
    /// <summary>
    /// The fallback in DailyReplay.Verify for a replay fault that has no code of its own.
    /// </summary>
    public const string REPLAY_FAILED = "replay_failed";

    /// <summary>Each reason with what it means to the operator.</summary>
    public static readonly IReadOnlyDictionary<string, string> Meanings = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [MALFORMED] = "not a submission: not JSON, fields missing or of the wrong kind, too many moves",
        [WRONG_DATE] = "not today's challenge (yesterday's is taken for two hours after midnight, UTC)",
        [UNKNOWN_PLAYER] = "the user id was never registered",
        [WRONG_TURN] = "a move's turn is not the next one",
        [NO_SUCH_COLUMN] = "a move into a column the board does not have",
        [FULL_COLUMN] = "a move into a column that cannot take another cell",
        [MOVE_AFTER_GAME_OVER] = "moves after the game had ended",
        [SCORE_DIFFERS] = "the moves replay to another score than the one claimed",
        [SECOND_ATTEMPT] = "another game after the installation's scored attempt of the day",
        [REPLAY_FAILED] = "the replay itself failed (see the server's log)",
    };
}
