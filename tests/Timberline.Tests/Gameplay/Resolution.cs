namespace Timberline.Tests.Gameplay;

/// <summary>A board with its collect resolution on effects that end at once, and what the resolution reported.</summary>
internal sealed class Resolution
{
    private readonly ImmediateRoutineRunner _runner = new();

    public Resolution(string[] rows, GameConfigs? configs = null, ICellCollector? collector = null)
    {
        Configs = configs ?? Rules();
        Effects = new InstantCollectEffects();
        Display = new HeadlessBoardDisplay(effects: Effects);
        Board = TestBoards.FromRows(Display, rows);
        Controller = new CollectController();
        Controller.Init(Board, Configs, _runner.Start, Streaks.Add, Points.Add, collector);
    }

    public GameConfigs Configs { get; }

    public InstantCollectEffects Effects { get; }

    public HeadlessBoardDisplay Display { get; }

    public Board Board { get; }

    public CollectController Controller { get; }

    public List<int> Streaks { get; } = [];

    public List<int> Points { get; } = [];

    /// <summary>Rules with round numbers: chains of 3 to 7 score 10 to 50, longer ones 7 a cell, rainbows from 5.</summary>
    public static GameConfigs Rules(int comboRainBow = 5)
    {
        GameConfigs configs = BuiltInGameConfigs.Create();
        configs.ScoreConfigs = [10, 20, 30, 40, 50];
        configs.MaxScore = 7;
        configs.ComboRainBow = comboRainBow;
        return configs;
    }

    public void Shoot(int column, CellColor color)
    {
        Board.InsertTail(column, color);
        Controller.OnInsertCell(column);
    }
}
