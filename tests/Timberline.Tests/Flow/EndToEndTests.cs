/*
 * Walks the game from launch through menu, play, pause and result, checking at each step both the
 * screen and what the settings store holds. Where a test needs a second launch, it disposes the
 * first AppStage and builds another on the same MemorySettingsStore, so only stored values cross
 * over. Before the menu is clicked, a test waits for its state and then for it to become
 * interactable. Moves come from NonScoringColumn when the board should just fill up, and from
 * PlayToGameOver when a whole game is wanted.
 */
namespace Timberline.Tests.Flow;

/// <summary>The application through its real screens, with the pointer, frame by frame on the manual clock.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class EndToEndTests
{
    /// <summary>
    /// One long session on one stage. The stored game must exist only between leaving and
    /// continuing, and the best score from the first game decides which result screen the second
    /// one gets.
    /// </summary>
    [Fact]
    public void AFirstLaunchPlaysPausesGoesHomeContinuesTheSameGameAndPlaysAgainAfterEachResult()
    {
        MemorySettingsStore store = new();
        store.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(AppStage.ShortGameRules(), GameRecords.Default));
        using var stage = new AppStage(store);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        Assert.True(stage.Flow.IsTutorialFinished);

        // Play from the menu, one move, then pause and go home.
        int taps = TapCount(stage);
        // Counted around a single click, so exactly one tap sound must be added between pressing
        // play and reaching the game.
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.RunUntilInteractable();
        Assert.Equal(taps + 1, TapCount(stage));
        Assert.Equal("short_game", stage.Controller!.GameConfigs.ConfigID);
        stage.Shoot(NonScoringColumn(stage));
        stage.WaitForShot();
        GamePlayController first = stage.Controller!;
        (int turn, int score) = (first.CurrentTurn, first.Score);
        Assert.Equal(1, turn);

        stage.Click(first.PlayUI!.PauseButton!);
        PauseUI pause = Assert.IsType<PauseUI>(first.PauseUI);
        // Opening the pause panel stores nothing; the copy is written by the home button.
        Assert.Empty(stage.SavedGame);
        stage.Click(pause.HomeButton!);
        Assert.Contains("\"CurrentTurn\":1", stage.SavedGame);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();

        // Play again continues the game that was left, and the stored copy goes.
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        GamePlayController continued = stage.Controller!;
        // A new controller with the old turn and score shows that the game was rebuilt from the
        // stored copy, not kept alive in memory.
        Assert.NotSame(first, continued);
        Assert.Equal((turn, score), (continued.CurrentTurn, continued.Score));
        Assert.Empty(stage.SavedGame);
        stage.RunUntilInteractable();

        // A game over with a new best: the celebration, then the result, then play again.
        stage.PlayToGameOver();
        int bestScore = continued.Score;
        // The celebration needs a score above the previous best, so a zero here would make the
        // next wait fail for a misleading reason.
        Assert.True(bestScore > 0, "the first game scored nothing, so it cannot set a best score");
        ResultUI result = continued.ResultUI!;
        stage.RunUntil(() => result.HighScore is { ContinueButton.Interactable: true }, 10, "No high-score screen.");
        Assert.Contains(stage.Played, p => p.Name == GameSounds.HIGH_SCORE);
        stage.Click(result.HighScore!.ContinueButton!);
        stage.RunUntil(() => !result.IsPlayAnim, 5);
        Assert.Equal(bestScore, stage.Flow.LeaderboardManager!.GetLocalHighScore(stage.Flow.LeaderboardId));
        stage.Click(result.PlayAgainButton!);
        // Play again resets the same controller instead of making a new one, so the existing
        // reference sees a fresh game at turn 0.
        Assert.False(continued.IsOver);
        Assert.Equal(0, continued.CurrentTurn);

        // A game over below the best: straight to the result.
        stage.WaitForShot();
        // Non-scoring moves fill the board while keeping the score low. The limit of 60 stops the
        // loop if the game does not end.
        for (int i = 0; i < 60 && !continued.IsOver; i++)
        {
            stage.Shoot(NonScoringColumn(stage));
            stage.WaitForShot();
        }

        ResultUI second = continued.ResultUI!;
        stage.RunUntil(() => !second.IsPlayAnim, 10, "The result panel never came.");
        // A null HighScore means the celebration was never created, so the panel opened directly.
        Assert.Null(second.HighScore);
        // Thousands are grouped in the invariant culture, so 1234 is expected as "1,234" whatever
        // the machine's locale.
        Assert.Equal(bestScore.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), second.BestScore!.Text);
        stage.Click(second.PlayAgainButton!);
        Assert.False(continued.IsOver);
        Assert.Equal(GameFlow.GameState.Play, stage.Flow.CurrentState);
    }

    /// <summary>
    /// The first stage leaves a one-move game in the store through a quit; the second must open on
    /// it without showing the menu.
    /// </summary>
    [Fact]
    public void ALaunchWithAStoredGameGoesStraightToPlayWithoutATransitionAndDeletesTheCopy()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        using (AppStage first = new(store))
        {
            first.RunUntilState(GameFlow.GameState.MainMenu);
            first.RunUntilInteractable();
            first.Click(first.Flow.MainMenu!.PlayButton!);
            first.RunUntilState(GameFlow.GameState.Play);
            first.Shoot(NonScoringColumn(first));
            first.WaitForShot();
            // A quit in mid-game stores the game just as the home button does.
            first.App.NotifyQuit();
            Assert.Contains("\"CurrentTurn\":1", first.SavedGame);
        }

        using var stage = new AppStage(store);
        var seen = new List<GameFlow.GameState?>();
        bool covered = false;
        stage.RunUntil(() =>
        {
            seen.Add(stage.Flow.CurrentState);
            // The flag stays set once a transition is seen in any frame, so a short one cannot
            // slip past the check at the end.
            covered |= Tessra.Common.SceneDirector.Instance?.IsRunningTransition() == true;
            return stage.Flow.CurrentState == GameFlow.GameState.Play;
        });

        Assert.DoesNotContain(GameFlow.GameState.MainMenu, seen);
        Assert.False(covered, "the launch into the stored game ran a scene transition");
        Assert.Equal(1, stage.Controller!.CurrentTurn);
        Assert.Empty(stage.SavedGame);
    }

    /// <summary>
    /// Checks both sides of the rule: a running game is stored on pause and removed on resume,
    /// while a finished one is stored neither on pause nor on quit.
    /// </summary>
    [Fact]
    public void TheStoredGameFollowsThePauseOfAGameButNotOfAFinishedOne()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(AppStage.ShortGameRules(), GameRecords.Default));
        using var stage = new AppStage(store);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.WaitForShot();

        stage.Pause(true);
        // An untouched game at turn 0 is stored too; no move is needed first.
        Assert.Contains("\"CurrentTurn\":0", stage.SavedGame);
        stage.Pause(false);
        Assert.Empty(stage.SavedGame);

        stage.PlayToGameOver();
        stage.Pause(true);
        Assert.Empty(stage.SavedGame);
        stage.Pause(false);
        stage.App.NotifyQuit();
        Assert.Empty(stage.SavedGame);
    }

    [Fact]
    public void ANewRuleRecordFromTheRemoteValuesIsStoredAtOnceAndPlayedFromTheNextLaunch()
    {
        GameConfigs remote = AppStage.ShortGameRules();
        remote.ConfigID = "from_remote";
        // The remote value is a JSON string holding the record, so the record's JSON is serialized
        // again to get its quotes escaped.
        string remoteValues = "{\"game_config\":" + System.Text.Json.JsonSerializer.Serialize(JsonObjectSerializer.ToJson(remote, GameRecords.Default)) + "}";
        MemorySettingsStore store = AppStage.ReturningPlayer();
        using (var first = new AppStage(store, remoteValues: remoteValues))
        {
            first.RunUntilState(GameFlow.GameState.MainMenu);
            first.RunUntil(() => first.Flow.StringGameConfig.Contains("from_remote", StringComparison.Ordinal), 120, "The remote record was never stored.");
            // The record has been stored by now, but the running launch must keep the rules it
            // started with.
            Assert.Equal("builtin_easy", first.Flow.GameConfigs.ConfigID);
        }

        using var next = new AppStage(store);
        // Read before any frame runs: the stored record is already in force once the stage is
        // built.
        Assert.Equal("from_remote", next.Flow.GameConfigs.ConfigID);
    }

    /// <summary>
    /// Sounds are still requested while the setting is off, so the test compares the requested
    /// plays with the audible ones.
    /// </summary>
    [Fact]
    public void WithSoundsOffEverySoundIsSilentAndVideoAdvertsStartMuted()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetInt(GameFlow.KEY_SFX, 0);
        using var stage = new AppStage(store);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        Assert.True(stage.Flow.ShouldMuteVideoAd());
        Assert.True(stage.Flow.TessraApp!.ShouldMuteVideoAd());

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.Shoot(NonScoringColumn(stage));
        GameFlow flow = stage.Flow;
        flow.PlaySfxTapButton();
        flow.PlaySfxScore();
        flow.PlaySfxHighScore();

        // Proves that sounds were asked for; without it the empty audible list would prove
        // nothing.
        Assert.NotEmpty(stage.Audio.Plays);
        Assert.Empty(stage.Audio.Audible);

        flow.ToggleSfx();
        Assert.False(flow.ShouldMuteVideoAd());
        flow.PlaySfxTapButton();
        // Only the tap played after the switch is heard; the earlier silent ones do not come back.
        Assert.Single(stage.Audio.Audible);
    }

    /// <summary>A column the current piece does not score in, so the board only grows.</summary>
    internal static int NonScoringColumn(AppStage stage)
    {
        // The piece in hand is read only once the next shot is ready, as its colour decides which
        // columns score.
        stage.WaitForShot();
        GamePlayController controller = stage.Controller!;
        CellColor color = controller.GetCurrentHandCellColor();
        for (int c = 0; c < controller.Board.BOARD_SIZE; c++)
        {
            if (!controller.CollectController!.IsScoringPosition(out _, c, color))
            {
                return c;
            }
        }

        // Every column scores for this colour, so any choice would; column 0 keeps the game
        // moving.
        return 0;
    }

    /// <summary>
    /// Counts over the whole session, so callers compare two readings instead of expecting a fixed
    /// number.
    /// </summary>
    private static int TapCount(AppStage stage) => stage.Played.Count(p => p.Name == GameSounds.TAP_BUTTON);
}
