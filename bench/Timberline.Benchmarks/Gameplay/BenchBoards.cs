namespace Timberline.Benchmarks.Gameplay;

/// <summary>Full boards for the benchmarks, made by the game's own generator from fixed seeds.</summary>
internal static class BenchBoards
{
    public const int COLUMNS = 9;
    public const int ROWS = 20;

    public static readonly CellColor[] Palette =
        [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black];

    /// <summary>A 9 × 20 board of <paramref name="colors"/> colours with about one cell in twenty a rainbow.</summary>
    public static Board Full(int colors, int seed, out InstantCollectEffects effects)
    {
        var random = new RandomSource(seed);
        var generator = new BoardCellGenerator(random);
        generator.InitBoardGenerator(Palette[..colors], COLUMNS);
        effects = new InstantCollectEffects();
        var board = new Board(random, new HeadlessBoardDisplay(effects: effects));
        board.Create(generator.RandomInitialCells(ROWS), COLUMNS);
        for (int c = 0; c < COLUMNS; c++)
        {
            for (int r = 0; r < ROWS; r++)
            {
                if (random.Range(0, 20) == 0)
                {
                    board.ChangeCell(CellColor.RainBow, c, r);
                }
            }
        }

        return board;
    }

    public static BoardData Copy(BoardData data) => JsonObjectSerializer.FromJson<BoardData>(JsonObjectSerializer.ToJson(data, GameRecords.Default), GameRecords.Default).Value!;
}
