using Timberline.Sdk;

namespace Timberline.Tests.Flow.Keys;

/// <summary>
/// A new player who never touches the mouse: from the first launch through the tutorial, a game to its end, the
/// result, a pause, the settings and the leaderboard, by keyboard or by gamepad alone.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class NoPointerJourneyTests
{
    public static TheoryData<string> Devices => ["keyboard", "gamepad"];

    [Theory]
    [MemberData(nameof(Devices))]
    public void EveryScreenCanBeFinishedWithoutThePointer(string device)
    {
        MemorySettingsStore store = new();
        store.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(AppStage.ShortGameRules(), GameRecords.Default));
        using var stage = new AppStage(store, skipTutorial: false);
        Driver player = Driver.Create(device, stage);
        var pointer = new PointerWatch(stage);

        // The tutorial, step by step, to its end.
        player.FinishTutorial();
        Assert.True(stage.Flow.IsTutorialFinished);

        // The menu's PLAY, then a game to game over.
        MainMenuUI menu = stage.Flow.MainMenu!;
        player.Press(menu.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.RunUntilInteractable();
        GamePlayController game = stage.Controller!;
        for (int moves = 0; moves < 80 && !game.IsOver; moves++)
        {
            player.ShootInto(AutoPlayer.ChooseColumn(game));
        }

        Assert.True(game.IsOver, "The game never ended.");

        // The result (and the celebration of a first best score before it), then play again.
        ResultUI result = stage.RunUntilValue(() => game.ResultUI, "No result screen.");
        stage.RunUntil(() => result.HighScore is { ContinueButton.Interactable: true } || !result.IsPlayAnim, 15, "The result never settled.");
        if (result.HighScore is { ContinueButton: { } carryOn } && carryOn.SceneObject.ActiveInHierarchy)
        {
            player.Press(carryOn);
        }

        stage.RunUntil(() => !result.IsPlayAnim, 10, "The result never counted up.");
        player.Press(result.PlayAgainButton!);
        stage.RunUntil(() => !game.IsOver, 10, "Play again did not start a new game.");

        // Pause, then home.
        stage.WaitForShot();
        player.Pause();
        PauseUI pause = stage.RunUntilValue(() => game.PauseUI, "Pause did not open the pause screen.");
        player.Pause();
        stage.RunUntil(() => game.PauseUI == null, 5, "Pause again did not close the pause screen.");
        player.Pause();
        pause = stage.RunUntilValue(() => game.PauseUI, "Pause did not open the pause screen again.");
        player.Press(pause.HomeButton!);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();

        // The first best score brings the rating prompt up over the menu: back puts it off.
        stage.Frames(30);
        if (stage.UI.GetLoadedUI(RatingUI.NAME)?.GetComponent<RatingUI>() is { } rating && stage.UI.IsActiveOnTop(rating))
        {
            player.Back();
            stage.RunUntil(() => !stage.UI.IsActiveOnTop(rating), 5, "Back did not put the rating prompt off.");
        }

        // The settings, closed with their button; then the leaderboard, closed with back.
        menu = stage.Flow.MainMenu!;
        player.Press(menu.SettingButton!);
        SettingUI settings = stage.RunUntilValue(() => stage.Flow.SettingsUI is { } s && stage.UI.IsActiveOnTop(s) ? s : null, "The settings did not open.");
        player.Press(settings.CloseButton!);
        stage.RunUntil(() => !stage.UI.IsVisible(settings), 5, "The settings did not close.");

        stage.RunUntil(() => stage.Host.GameServices().IsAuthenticated, 5);
        player.Press(menu.LeaderboardButton!);
        stage.RunUntil(() => LeaderboardShown(stage), 5, "The leaderboard did not open.");
        player.Back();
        stage.RunUntil(() => !LeaderboardShown(stage), 5, "Back did not close the leaderboard.");
        stage.Frames(10);
        Assert.Equal(GameFlow.GameState.MainMenu, stage.Flow.CurrentState);
        Assert.Null(stage.Flow.ExitConfirmation);

        // Back on the menu the focus is where the keys can press PLAY again.
        player.MoveFocusTo(stage.Flow.MainMenu!.PlayButton!);
        pointer.AssertNone();
    }

    private static bool LeaderboardShown(AppStage stage) => stage.Flow.LeaderboardUI is { } board && stage.UI.IsVisible(board);
}
