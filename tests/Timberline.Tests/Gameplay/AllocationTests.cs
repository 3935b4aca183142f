/*
 * Measures the bytes allocated by a full move, an aiming query and a new row after a warm-up. Each
 * test hands its action to AllocatedBy and expects 0; the first two then check that the action
 * really did its work.
 */
namespace Timberline.Tests.Gameplay;

/// <summary>The drag query and a whole move reuse their scratch space: once warm, they allocate nothing.</summary>
[Collection(TestCollections.ALONE)]
public sealed class AllocationTests
{
    private static readonly string[] _rows = ["GGB", "RRB", ".GY", ".Y.", ".Y."];

    [Fact]
    public void AMoveAllocatesNothingOnceWarm()
    {
        var game = new Resolution(_rows, Resolution.Rules(3));
        // The trip through JSON makes a copy that shares nothing with the live board, so each Move
        // starts from the same cells.
        BoardData snapshot = JsonObjectSerializer.FromJson<BoardData>(JsonObjectSerializer.ToJson(game.Board.GetBoardData(), GameRecords.Default), GameRecords.Default).Value!;
        void Move()
        {
            game.Board.Load(snapshot);
            game.Effects.ClearRecords();
            game.Streaks.Clear();
            game.Points.Clear();
            game.Shoot(0, CellColor.Red);
        }

        Assert.Equal(0, AllocatedBy(Move));
        // A shot that cleared nothing would allocate nothing either, so the last run must have
        // made a chain.
        Assert.True(game.Streaks.Count >= 2);
        Assert.True(game.Effects.Merges > 0);
    }

    [Fact]
    public void AimingAllocatesNothingOnceWarm()
    {
        var game = new Resolution(["GB*G", "*R*B", "GR*B"]);
        int found = 0;
        void Aim()
        {
            for (int col = 0; col < 4; col++)
            {
                found += game.Controller.IsScoringPosition(out IReadOnlyList<int> cells, col, CellColor.Blue) ? cells.Count : 0;
            }
        }

        Assert.Equal(0, AllocatedBy(Aim));
        Assert.True(found > 0);
    }

    [Fact]
    public void ANewRowAllocatesNothingOnceWarm()
    {
        Board board = TestBoards.FromRows("RGBRG", "GBRGB");
        var generator = new BoardCellGenerator(new RandomSource(3));
        generator.InitBoardGenerator([CellColor.Red, CellColor.Green, CellColor.Blue], 5);

        // The lambda is created before the counting starts, so its own allocation is left out.
        Assert.Equal(0, AllocatedBy(() => generator.RandomNextRow(board)));
    }

    /// <summary>
    /// The first 50 runs let buffers grow and code compile. The result is the total of the next 50,
    /// counted for this thread alone.
    /// </summary>
    private static long AllocatedBy(Action action)
    {
        for (int i = 0; i < 50; i++)
        {
            action();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            action();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
