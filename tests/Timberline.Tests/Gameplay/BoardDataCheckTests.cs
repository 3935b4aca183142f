/*
 * Checks that damaged saved boards are refused and that a sound one still loads. `Saved` builds a
 * valid snapshot, a case spoils one part of it, and both `BoardDataCheck.FindProblem` and
 * `Board.Load` must then turn it down. Further cases start from JSON text, to show that data which
 * parses can still be refused.
 */
namespace Timberline.Tests.Gameplay;

public sealed class BoardDataCheckTests
{
    /// <summary>
    /// The cases act on the board from `Saved`, with counts 3, 2, 2 and seven cells. Extra columns
    /// of zero leave the total at seven, so the column limit itself must refuse them. A countdown
    /// place reads as column + row * 3: 1 + (5 * 3) is column 1, row 5, though that column has two
    /// cells.
    /// </summary>
    public static TheoryData<string, Action<BoardData>> Unreadable => new()
    {
        { "counts and cells disagree", d => d.Cells.RemoveAt(0) },
        { "more cells than counted", d => d.Cells.Add(CellColor.Red) },
        { "a negative count", d => { d.ColumnCounts[0] = -1; d.ColumnCounts[1] += 1; } },
        { "a huge count", d => d.ColumnCounts[0] = 1_000_000 },
        { "no columns", d => { d.ColumnCounts.Clear(); d.Cells.Clear(); } },
        { "too many columns", d => d.ColumnCounts.AddRange(Enumerable.Repeat(0, 20)) },
        { "missing counts", d => d.ColumnCounts = null! },
        { "missing cells", d => d.Cells = null! },
        { "a colour outside the colours", d => d.Cells[2] = (CellColor)9 },
        { "an empty cell", d => d.Cells[2] = CellColor.None },
        { "a next colour outside the colours", d => d.NextColor = (CellColor)(-3) },
        { "countdown below a column", d => d.PosCellCountdown = 1 + (5 * 3) },
        { "countdown past the last row", d => d.PosCellCountdown = 3 * 40 },
        { "hidden part not a number", d => d.BoardOffset = float.NaN },
        { "hidden part far too large", d => d.BoardOffset = 1e9f },
        { "hidden part far below zero", d => d.BoardOffset = -50f },
        { "root not a number", d => d.BoardPosY = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ABrokenSavedBoardIsRefused(string why, Action<BoardData> spoil)
    {
        BoardData data = Saved();
        spoil(data);
        var board = new Board(new RandomSource(1));
        using LogCapture log = Log.Capture();

        // Missing lists must give a reason here, not an exception. The single warning covers this
        // call and `Load` together, and the board must stay empty after the refusal.
        Assert.NotNull(BoardDataCheck.FindProblem(data));
        Assert.False(board.Load(data), why);
        Assert.Single(log.Warnings);
        Assert.Equal(0f, board.MaxRowInBoard());
    }

    /// <summary>
    /// Guards against a check that refuses everything: the untouched snapshot has to pass and
    /// restore both cells and countdown.
    /// </summary>
    [Fact]
    public void ASoundSavedBoardLoads()
    {
        BoardData data = Saved();

        Assert.Null(BoardDataCheck.FindProblem(data));
        var board = new Board(new RandomSource(1));
        Assert.True(board.Load(data));
        Assert.Equal(["RGB", "GBR", "*.."], TestBoards.Rows(board));
        Assert.Equal(1, board.CountdownCell!.Row);
    }

    [Theory]
    [InlineData("{\"ColumnCounts\":[1000000000],\"Cells\":[1]}")]
    [InlineData("{\"ColumnCounts\":[2,1],\"Cells\":[1,2,3,4,5,6,7,1,2]}")]
    [InlineData("{\"ColumnCounts\":[1],\"Cells\":[1],\"PosCellCountdown\":7}")]
    [InlineData("{\"ColumnCounts\":[1],\"Cells\":[1],\"BoardOffset\":\"NaN\"}")]
    public void HostileTextNeverBecomesABoard(string json)
    {
        JsonResult<BoardData> parsed = JsonObjectSerializer.FromJson<BoardData>(json, GameRecords.Default);

        // Parsing has to succeed, even for the offset written as the text NaN, so that the refusal
        // is shown to come from the check.
        Assert.True(parsed.Ok);
        Assert.NotNull(BoardDataCheck.FindProblem(parsed.Value));
    }

    /// <summary>
    /// The trip through JSON gives the test its own lists to spoil, detached from the board that
    /// made the snapshot.
    /// </summary>
    private static BoardData Saved()
    {
        Board board = TestBoards.FromRows("RGB", "GBR", "*..");
        board.AddCountDownCell(board.GetCellId(1, 1), 3, CellColor.Yellow);
        BoardData data = board.GetBoardData();
        return JsonObjectSerializer.FromJson<BoardData>(JsonObjectSerializer.ToJson(data, GameRecords.Default), GameRecords.Default).Value!;
    }
}
