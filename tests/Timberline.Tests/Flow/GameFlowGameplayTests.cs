/*
 * Exercises a GameFlow component on its own, placed on a scene object in a HeadlessGame, without
 * going through menus or a played game. The constructor builds the game, the sprites and the flow
 * for each test, and Dispose tears the game down. The tests call the flow's methods and read the
 * outcome from the headless audio backend, the two generators or a subscribed listener.
 */
namespace Timberline.Tests.Flow;

/// <summary>What gameplay reaches the flow for: sounds and their switch, image tables, the generators, the pause.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class GameFlowGameplayTests : IDisposable
{
    private readonly HeadlessGame _game = new(seed: 4);
    private readonly GameFlow _flow;
    private readonly Sprite[] _cells;

    public GameFlowGameplayTests()
    {
        _cells = [.. Enumerable.Range(0, 8).Select(i => Sprite.Whole(new Texture(i + 1, 4, 4, $"cell{i}")))];
        // The highlight table is the cell table reversed, so a lookup in the wrong table returns a
        // different sprite: index 7 gives _cells[0] as a highlight but _cells[7] as a cell.
        _flow = new SceneObject(_game.Host, nameof(GameFlow)).AddComponent(StageFlow.Create(_cells, [.. _cells.Reverse()]));
    }

    public static TheoryData<string, Action<GameFlow>> Sounds => new()
    {
        { "tap", f => f.PlaySfxTapButton() },
        { "shoot", f => f.PlaySfxShoot() },
        { "score", f => f.PlaySfxScore() },
        { "pull", f => f.PlaySfxPullBoard() },
        { "game_over", f => f.PlaySfxGameOver() },
        { "rainbow", f => f.PlaySfxRainbow() },
        { "streak", f => f.PlaySfxStreak() },
        { "add_color", f => f.PlaySfxAddColor() },
        { "high_score", f => f.PlaySfxHighScore() },
    };

    private HeadlessAudioBackend Audio => (HeadlessAudioBackend)_game.Services.Audio;

    public void Dispose() => _game.Dispose();

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundPlaysItsClipOnceAndIsSilentWithSoundsOff(string clip, Action<GameFlow> play)
    {
        play(_flow);
        _flow.ApplySfxSwitch(false);
        play(_flow);
        _flow.ApplySfxSwitch(true);
        play(_flow);

        // Switching sounds off does not skip the call to the backend: the second play is still
        // recorded, at volume 0, so three entries are expected.
        Assert.Equal([(clip, 1f), (clip, 0f), (clip, 1f)], Audio.Plays.Select(p => (p.Clip.Name, p.EffectiveVolume)));
    }

    [Fact]
    public void TheImageTablesAreIndexedByColourAndGiveNothingOutsideThem()
    {
        Assert.Same(_cells[(int)CellColor.Blue], _flow.GetCellSprite(CellColor.Blue));
        Assert.Same(_cells[0], _flow.GetHighlightSprite(CellColor.RainBow));
        // There are eight sprites, at indexes 0 to 7, so 8 is the first index past the end and -1
        // the last one before the start; both give null rather than throw.
        Assert.Null(_flow.GetCellSprite((CellColor)8));
        Assert.Null(_flow.GetCellSprite((CellColor)(-1)));
    }

    [Fact]
    public void TheFlowDealsThroughItsTwoGenerators()
    {
        // Listed in the enumeration's order, because the dealt cells are sorted before they are
        // compared with this array.
        CellColor[] colors = [CellColor.Red, CellColor.Green, CellColor.Blue];
        _flow.Init(colors);
        _flow.InitBoardGenerator(colors, 7);

        Assert.Equal(colors, _flow.HandGenerator!.AvailableColors);
        Assert.Equal(colors, _flow.BoardGenerator!.AvailableColors);

        // A cycle of the hand's bag deals every colour once.
        Assert.Equal(colors, new[] { _flow.RandomCell(), _flow.RandomCell(), _flow.RandomCell() }.Order());
        _flow.AddColor(CellColor.Yellow);
        _flow.RemoveColor(CellColor.Red);
        Assert.Equal([CellColor.Green, CellColor.Blue, CellColor.Yellow], _flow.HandGenerator.AvailableColors);

        // The 7 given to InitBoardGenerator is the number of columns and the 4 here is the cells
        // in each.
        List<List<CellColor>> board = _flow.RandomInitialCells(4);
        Assert.Equal(7, board.Count);
        Assert.All(board, column => Assert.Equal(4, column.Count));
        _flow.AddBoardColor(CellColor.Purple);
        _flow.RemoveBoardColor(CellColor.Green);
        // Red is still present and Yellow is absent although the hand's colours changed above: the
        // two generators keep separate lists.
        Assert.Equal([CellColor.Red, CellColor.Blue, CellColor.Purple], _flow.BoardGenerator.AvailableColors);
        _flow.ResetBoardGenerator(colors);
        _flow.Reset(colors);
        Assert.Equal(colors, _flow.BoardGenerator.AvailableColors);
        Assert.Equal(colors, _flow.HandGenerator.AvailableColors);
    }

    [Fact]
    public void ThePauseReachesSubscribersUntilTheyLeave()
    {
        var heard = new List<bool>();
        void Listener(bool paused) => heard.Add(paused);
        _flow.SubscribeAppPause(Listener);

        _game.Services.App.NotifyPause(true);
        _game.Services.App.NotifyPause(false);
        // Passing the method again makes a new delegate, but delegates with the same target and
        // method are equal, so the subscription can be found.
        _flow.UnSubscribeAppPause(Listener);
        _game.Services.App.NotifyPause(true);

        Assert.Equal([true, false], heard);
    }
}
