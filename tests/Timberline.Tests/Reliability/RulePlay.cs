using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Reliability;

/// <summary>Plays a rule record headless with the built-in player, to show that a record the reader let through plays.</summary>
internal static class RulePlay
{
    public const int FRAMES = 60 * 6;

    /// <summary>A turn, from one piece joining the board to the next, takes no longer than this.</summary>
    public const float TURN_SECONDS = 5f;

    /// <summary>Turns the built-in player plays before a player who cannot keep up takes over.</summary>
    public const int STRONG_TURNS = 400;

    /// <summary>Turns the player who cannot keep up may take at most to end the game.</summary>
    public const int WEAK_TURNS = 400;

    /// <summary>Plays for <see cref="FRAMES"/> frames; fails on any fault the engine caught on the way.</summary>
    public static int Play(GameConfigs record, string context)
    {
        using LogCapture log = Log.Capture();
        using var stage = new PlayStage(record, autoplay: true);
        stage.RunFrames(FRAMES);

        AssertNoFault(log, context);
        Assert.True(stage.Player!.Shots > 0 || stage.Controller.IsOver, $"{context}: not one piece was shot");
        return stage.Player.Shots;
    }

    /// <summary>
    /// Plays one game to its end, every turn within <see cref="TURN_SECONDS"/>. The built-in player plays first; a
    /// record whose board it keeps up for <see cref="STRONG_TURNS"/> turns (one that never moves the board down,
    /// or knocks it back faster) is played on by a player who lays every piece in the first column, as a player who
    /// cannot keep up would, to show that the game still ends. The turns played are returned.
    /// </summary>
    public static int PlayToEnd(GameConfigs record, string context, int seed = 1)
    {
        using LogCapture log = Log.Capture();
        using var stage = new PlayStage(record, seed: seed, autoplay: true);
        var turns = new TurnWatch(stage, context);
        while (!stage.Controller.IsOver && stage.Controller.CurrentTurn < STRONG_TURNS)
        {
            turns.Frame();
        }

        stage.Player!.Enabled = false;
        while (!stage.Controller.IsOver)
        {
            if (stage.Controller.IsWaitingForShot && stage.Touch())
            {
                stage.DragToColumn(0);
                stage.Release();
            }

            turns.Frame();
        }

        AssertNoFault(log, context);
        return stage.Controller.CurrentTurn;
    }

    /// <summary>Fails on any fault the engine caught and logged: a throw in a routine or a component.</summary>
    public static void AssertNoFault(LogCapture log, string context)
    {
        LogEntry[] faults = log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, $"{context}: {string.Join(" | ", faults.Select(f => f.Message))}");
    }

    /// <summary>Runs frames and fails when a turn takes too long or the game too many turns.</summary>
    private sealed class TurnWatch(PlayStage stage, string context)
    {
        private int _frame;
        private int _lastTurnAt;
        private int _turn = stage.Controller.CurrentTurn;

        public void Frame()
        {
            stage.RunFrames(1);
            _frame++;
            if (stage.Controller.CurrentTurn != _turn)
            {
                _turn = stage.Controller.CurrentTurn;
                _lastTurnAt = _frame;
            }

            Assert.True(_frame - _lastTurnAt <= TURN_SECONDS * 60 || stage.Controller.IsOver, $"{context}: turn {_turn + 1} took more than {TURN_SECONDS} s");
            Assert.True(_turn < STRONG_TURNS + WEAK_TURNS, $"{context}: no end after {_turn} turns");
        }
    }
}
