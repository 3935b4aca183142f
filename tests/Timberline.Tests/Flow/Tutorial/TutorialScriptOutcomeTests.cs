/*
 * Follows the shipped script from step to step on a real Board and CollectController, with no
 * screen and no frames to wait for. Play applies a step to the board, the controller's callbacks
 * fill _streaks and _points, and Expect compares them with what is promised for that id. The board
 * carries over between steps, so a wrong outcome early on also changes what later steps start
 * from.
 */
using System.Globalization;
using System.Text;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>
/// Every move of the shipped script played on the board model with the built-in rules, in script order: each
/// step's board must do what its message promises, and no step may leave the board short enough to be pulled
/// down (new random rows would spoil the next step) or past the limit line.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialScriptOutcomeTests
{
    private readonly GameConfigs _rules = BuiltInGameConfigs.Create();
    /// <summary>
    /// Routines run to their end inside the call that starts them, so the outcome of a shot can be
    /// read on the next line.
    /// </summary>
    private readonly ImmediateRoutineRunner _runner = new();
    private readonly Board _board;
    private readonly CollectController _collect = new();
    private readonly List<int> _streaks = [];
    private readonly List<int> _points = [];

    public TutorialScriptOutcomeTests()
    {
        _board = new Board(new RandomSource(3), new HeadlessBoardDisplay(effects: new InstantCollectEffects()));
        // Gives the model cells before the first step; a control step with an insertBoard of its
        // own replaces them.
        _board.Create(TestBoards.Columns("RGBRGBRGB", "GBRGBRGBR"), _rules.BoardSize);
        _collect.Init(_board, _rules, _runner.Start, _streaks.Add, _points.Add);
    }

    [Fact]
    public void EveryStepDoesWhatItsMessageSays()
    {
        TutorialScript script = TutorialScript.Read(ShippedScript(), out string error) ?? throw new InvalidOperationException(error);
        var played = new List<int>();
        // A next of 0 or less ends the walk, and so does an id that Find does not know.
        for (TutorialStepData? step = script.Find(TutorialScript.FIRST_STEP_ID); step != null; step = step.next > 0 ? script.Find(step.next) : null)
        {
            // Also stops a script whose next ids form a circle, which would otherwise be walked
            // forever.
            Assert.DoesNotContain(step.id, played);
            played.Add(step.id);
            // Both lists are shared by all steps, so they are emptied to let Expect see this
            // step's clears alone.
            _streaks.Clear();
            _points.Clear();
            if (step.type != TutorialStepData.STEP_TYPE_INSTRUCTION)
            {
                Play(step);
            }

            string where = $"step {step.id} ({step.HelpMessage}) leaves\n{Drawn()}";
            Expect(step.id, where);
            Assert.True(_board.MaxRowInBoard() > _rules.RowMin, where);
            Assert.True(_board.MinRowInBoard() > 0.25f, where);
            Assert.True(_board.MaxRowInBoard() <= _rules.RowLimit, where);
        }

        // Catches a chain that ends early, since the checks in the loop only cover the steps it
        // reaches.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], played);
    }

    private void Expect(int id, string where)
    {
        switch (id)
        {
            case 1: // the piece only lands
                Assert.Empty(_streaks);
                break;
            case 2 or 3: // one group of three
                Assert.Equal([1], _streaks);
                Assert.Equal([_rules.ScoreConfigs[0]], _points);
                break;
            case 4: // the cells that slide up clear too
                Assert.Equal([1, 2], _streaks);
                // Index 1 is the second clear of the chain, which scores double: a base score of
                // 30 would make it 60.
                Assert.Equal(2 * _rules.ScoreConfigs[0], _points[1]);
                break;
            case 5: // five at once make a rainbow, which stays for the next step
                Assert.Equal([1], _streaks);
                Assert.Equal(1, Count(CellColor.RainBow));
                break;
            case 6: // the blue piece clears with the rainbow
                Assert.Equal([1], _streaks);
                Assert.Equal(0, Count(CellColor.RainBow));
                break;
            case 7: // the countdown cell is cleared before it runs out
                Assert.Equal([1], _streaks);
                Assert.Null(_board.CountdownCell);
                break;
            case 8: // the wood moves down to just above the line, where the warning shows
                Assert.Empty(_streaks);
                // The top count must be within two rows of the limit: with a limit of 12, 10.5
                // passes and 10 does not.
                Assert.True(_rules.RowLimit - _board.MaxRowInBoard() < 2f, where);
                break;
            case 9:
                break;
            // A new step fails here until its expected outcome is added above.
            default:
                Assert.Fail($"No promise written down for step {id}.");
                break;
        }
    }

    private void Play(TutorialStepData step)
    {
        if (step.type == TutorialStepData.STEP_TYPE_CONTROL && step.insertBoard!.Length > 0)
        {
            var columns = new List<List<CellColor>>();
            for (int c = 0; c < TutorialScript.BOARD_COLUMNS; c++)
            {
                columns.Add([]);
            }

            // The array holds pairs of cell index and colour. Only the column is taken from the
            // index; cells stack in the order of the pairs, so each column has to be listed from
            // its first row on.
            for (int i = 0; i < step.insertBoard.Length; i += 2)
            {
                columns[_board.GetCol(step.insertBoard[i])].Add((CellColor)step.insertBoard[i + 1]);
            }

            _board.Create(columns, TutorialScript.BOARD_COLUMNS);
        }

        if (step.posCellCountdown >= 0)
        {
            _board.AddCountDownCell(step.posCellCountdown, _rules.CountDownCell, CellColor.Purple);
        }

        // A control step with a drag shoots at the drag's end, so dragPos [1, 6] gives column 6;
        // all other moves use touchPos.
        int target = step.type == TutorialStepData.STEP_TYPE_CONTROL && step.dragPos!.Length > 0 ? step.dragPos[1] : step.touchPos;
        // Comes before the insert, so that rows added by the move are already on the board when
        // the shot is resolved.
        if (step.moveDownBoard > 0f)
        {
            _board.MoveDown(step.moveDownBoard, rows => InsertRows(rows), 0.1f);
        }

        _board.InsertTail(target, (CellColor)step.handCells![0]);
        _collect.OnInsertCell(target);
        // The checks that follow need a settled board, so a collect routine still under way fails
        // the test here.
        Assert.True(_collect.IsFinishEffect());
        // The turn is counted after the shot has resolved, so a countdown cell cleared by that
        // shot is gone before it can run out.
        _board.DecreaseTurnAddColor((c, r) => _board.ChangeCell(CellColor.Purple, c, r));
    }

    private void InsertRows(int rows)
    {
        // Neighbours differ, so a row forms no group by itself, but repeated rows put the same
        // colour under itself in a column.
        CellColor[] row = [CellColor.Yellow, CellColor.Purple, CellColor.Yellow, CellColor.Purple, CellColor.Yellow, CellColor.Purple, CellColor.Yellow, CellColor.Purple, CellColor.Yellow];
        for (int i = 0; i < rows; i++)
        {
            _board.InsertExtraRow(row);
        }
    }

    private int Count(CellColor color)
    {
        int n = 0;
        for (int c = 0; c < _board.BOARD_SIZE; c++)
        {
            for (int r = 0; r < _board.GetColumnCount(c); r++)
            {
                n += _board.GetCellColor(c, r) == color ? 1 : 0;
            }
        }

        return n;
    }

    private string Drawn() => string.Join("\n", TestBoards.Rows(_board)) + string.Format(CultureInfo.InvariantCulture, "\npoints {0}, streaks {1}", string.Join(",", _points), string.Join(",", _streaks));

    internal static string ShippedScript()
    {
        using Stream stream = typeof(GameFlow).Assembly.GetManifestResourceStream("assets/" + TutorialScript.RESOURCE_NAME)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
