/*
 * Plays through the rating dialogs in a running application, with each test building its own stage
 * and settling in the main menu first. Helpers open the prompt, press or fill controls found by
 * their path, and look up which screens are loaded. A star leads after a short delay to the
 * feedback form or to the store screen, so the tests let time pass between a press and the next
 * look. Web requests go to a FeedbackEndpoint, whose recorded bodies show what was sent and whose
 * status can be set to make sending fail.
 */
using System.Globalization;
using System.Text.Json;
using Tessra.Common.UI;
using Tessra.GameOps;
using Timberline.Tests.Flow.Tutorial;

namespace Timberline.Tests.Flow.Rating;

/// <summary>The rating prompt and its dialogs in the running application, pressed with the scripted pointer.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class RatingFlowTests : IDisposable
{
    private readonly FeedbackEndpoint _operator = new();
    /// <summary>
    /// Null until the test makes its stage, because the tests need different players. Stage may be
    /// used only after that, while Dispose also copes with a test that failed before it.
    /// </summary>
    private AppStage? _stage;

    private AppStage Stage => _stage!;

    public void Dispose() => _stage?.Dispose();

    [Fact]
    public void FourStarsLeadToTheFeedbackFormWhoseWordsReachTheOperator()
    {
        AtMainMenu();
        RatingUI rating = Prompt();

        Press(rating, "Content/Star4");
        // Pressing a star lights it and those before it, so the fourth leaves only the last one
        // dark.
        Assert.Equal([true, true, true, true, false], rating.ObjStars.Select(s => s.ActiveSelf));
        Stage.RunSeconds(0.2f);
        // The form must not be there 0.2 seconds after the press but must be after 0.4 more, which
        // leaves the chosen stars in view for a moment.
        Assert.Null(Live<UserFeedbackUI>(UserFeedbackUI.NAME));
        Stage.RunSeconds(0.4f);
        UserFeedbackUI form = Live<UserFeedbackUI>(UserFeedbackUI.NAME)!;
        Stage.RunSeconds(0.6f);
        Assert.Null(Live<RatingUI>(RatingUI.NAME));

        // The spaces around the address are typed on purpose: the body checked below must hold it
        // trimmed.
        Type(form, "Content/EmailField", "  sam@example.org ");
        Type(form, "Content/MessageField", "More colours please!");
        Press(form, "Content/SendButton");
        Stage.RunUntil(() => _operator.Bodies.Count == 1, what: "the feedback to arrive");

        using JsonDocument sent = JsonDocument.Parse(_operator.Bodies[0]);
        JsonElement root = sent.RootElement;
        Assert.Equal("sam@example.org", root.GetProperty("email").GetString());
        Assert.Equal("More colours please!", root.GetProperty("message").GetString());
        Assert.Equal(GameFlow.FeedbackVersion, root.GetProperty("version").GetString());
        // Only the day is compared, and the text is read as universal time so that an offset in it
        // cannot shift the day.
        Assert.Equal(Stage.Clock.UtcNow.Date, DateTime.Parse(root.GetProperty("date").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).Date);
        // The key holds feedback that still has to be sent, so it must be missing after a success.
        Assert.False(Stage.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
        Assert.Null(Live<UserFeedbackUI>(UserFeedbackUI.NAME));
        AssertRescheduled();

        FeedbackResultUI thanks = Live<FeedbackResultUI>(FeedbackResultUI.NAME)!;
        Stage.RunSeconds(0.6f);
        Press(thanks, "Content/CloseButton");
        Assert.Null(Live<FeedbackResultUI>(FeedbackResultUI.NAME));
        // Sending feedback puts the next prompt off but does not count as having rated.
        Assert.False(Stage.Flow.IsRated);
    }

    [Fact]
    public void AFeedbackWithoutAMessageIsNotSent()
    {
        AtMainMenu();
        UserFeedbackUI form = FeedbackForm();

        Type(form, "Content/EmailField", "sam@example.org");
        Press(form, "Content/SendButton");
        // A second is allowed for a wrongly sent request to arrive; without it the empty list
        // would prove little.
        Stage.RunSeconds(1f);

        Assert.Empty(_operator.Bodies);
        Assert.Same(form, Live<UserFeedbackUI>(UserFeedbackUI.NAME));
        Assert.Null(Live<FeedbackResultUI>(FeedbackResultUI.NAME));
    }

    [Fact]
    public void AFeedbackTheOperatorCannotTakeWaitsForTheNextStart()
    {
        AtMainMenu();
        // Has to be set before the press, as the endpoint uses the status when it answers. It
        // records the body even when the answer is a failure.
        _operator.Status = 503;
        UserFeedbackUI form = FeedbackForm();

        Type(form, "Content/MessageField", "Crashes on level two");
        Press(form, "Content/SendButton");
        Stage.RunUntil(() => Stage.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK), what: "the feedback to be kept");

        string pending = Stage.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK);
        // What is kept is the very text that was sent, so a later attempt can deliver the same
        // feedback with its first date.
        Assert.Equal(_operator.Bodies[0], pending);
        Assert.Contains("Crashes on level two", pending, StringComparison.Ordinal);
    }

    [Fact]
    public void FiveStarsLeadToTheStoreAndAskNoMore()
    {
        AtMainMenu();
        RatingUI rating = Prompt();

        Press(rating, "Content/Star5");
        Stage.RunSeconds(0.6f);
        StoreRatingUI store = Live<StoreRatingUI>(StoreRatingUI.NAME)!;
        Assert.Null(Live<UserFeedbackUI>(UserFeedbackUI.NAME));
        Stage.RunSeconds(0.6f);
        Press(store, "Content/OkButton");

        Assert.True(Stage.Flow.IsRated);
        Assert.Equal(1, Stage.Settings.GetInt(GameFlow.KEY_RATED));
        // Both sides are turned into Uri so that only a real difference in the address counts, not
        // its spelling.
        Assert.Equal([new Uri(Stage.Flow.StoreURL)], Stage.App.OpenedUrls.Select(u => new Uri(u)));
        Assert.Null(Live<StoreRatingUI>(StoreRatingUI.NAME));

        // Ten days is well past the two-day wait, so only the rating itself can be what holds the
        // prompt back, both on schedule and after a high score.
        Stage.Clock.Advance(TimeSpan.FromDays(10));
        Stage.Flow.ScheduleRatingTime();
        Stage.Flow.CheckShowRatingUI(false);
        Assert.Null(Live<RatingUI>(RatingUI.NAME));
        Assert.False(Stage.Flow.ShouldShowFirstDayRatingForScore(5000));
    }

    [Theory]
    [InlineData("Content/LaterButton")]
    [InlineData("Content/CloseButton")]
    public void LaterAtTheStoreAsksAgainInTwoDays(string button)
    {
        AtMainMenu();
        Press(Prompt(), "Content/Star5");
        // Covers the delay after the star and the opening of the store screen, which other tests
        // wait for as two steps of 0.6 seconds.
        Stage.RunSeconds(1.2f);

        Press(Live<StoreRatingUI>(StoreRatingUI.NAME)!, button);

        Assert.False(Stage.Flow.IsRated);
        Assert.Empty(Stage.App.OpenedUrls);
        Assert.Null(Live<StoreRatingUI>(StoreRatingUI.NAME));
        AssertRescheduled();
    }

    [Fact]
    public void AfterAStarTheCloseButtonAndTheBackKeyDoNothing()
    {
        AtMainMenu();
        RatingUI rating = Prompt();
        // Closing the prompt would move this time, so finding it unchanged below shows that
        // neither the close button nor the back key was obeyed.
        long scheduled = Stage.Flow.TimeNextRating;

        Press(rating, "Content/Star2");
        Press(rating, "Content/CloseButton");
        Stage.Game.Input.PressKey(Key.Escape);
        Stage.RunPointer();
        // The first star has decided: had this fifth one counted, the store screen would open in
        // place of the form.
        Press(rating, "Content/Star5");

        Assert.Equal(scheduled, Stage.Flow.TimeNextRating);
        Stage.RunSeconds(0.6f);
        Assert.NotNull(Live<UserFeedbackUI>(UserFeedbackUI.NAME));
        Assert.Null(Live<StoreRatingUI>(StoreRatingUI.NAME));
    }

    [Fact]
    public void ClosingThePromptAsksAgainInTwoDays()
    {
        AtMainMenu();
        Press(Prompt(), "Content/CloseButton");

        Assert.Null(Live<RatingUI>(RatingUI.NAME));
        AssertRescheduled();
    }

    /// <summary>
    /// The limit is inclusive: 499 points bring no prompt and 500 do.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void ANewPlayersFirstDayPromptComesAfterAGameOfFiveHundred(int score, bool prompted)
    {
        _stage = NewStage();
        Stage.Settle(GameFlow.GameState.MainMenu);
        Assert.True(Stage.Flow.IsTutorialFinished);
        // The time of the first-day prompt still lies ahead, so the score must be what brings the
        // prompt on.
        Assert.True(Stage.Flow.TimeFirstDayRating > Stage.Flow.RatingSchedule.Now);

        // The finished game has to be noted before the menu's check, which is given no score of
        // its own.
        Stage.Flow.NoteFinishedGameForRating(false, score);
        Stage.Flow.CheckRatingAtMainMenu();

        Assert.Equal(prompted, Live<RatingUI>(RatingUI.NAME) != null);
    }

    [Fact]
    public void AReturningPlayerNeverAskedIsAskedInTheMenuAfterAFinishedGame()
    {
        _stage = NewStage(AppStage.ReturningPlayer(gamesToDelayAds: 5));
        Stage.Settle(GameFlow.GameState.MainMenu);
        Assert.Null(Live<RatingUI>(RatingUI.NAME));

        Stage.Flow.PlayGame();
        Stage.Settle(GameFlow.GameState.Play);
        GamePlayController game = Stage.Controller!;
        Stage.RunUntil(() => game.IsWaitingForShot, what: "the first piece");
        // Moving the board down by the whole row limit brings it so low that the next shot ends
        // the game, which saves playing one through.
        game.MoveDownBoard(Stage.Flow.GameConfigs.RowLimit);
        Stage.RunUntil(() => game.IsWaitingForShot, what: "the board to move");
        // The touch takes its column from the pointer, so the pointer has to be in place before
        // OnTouch.
        Stage.Game.Host.Input.SteeredPointer = TouchPoints.OverColumn(game, 4);
        game.PlayUI!.OnTouch();
        game.PlayUI.OnEndDragCell(true);
        Stage.RunUntil(() => game.IsOver && game.ResultUI != null, what: "the game to end");
        // The game's end makes the prompt due but must not show it over the result, nor in the new
        // game below; it waits for the main menu.
        Assert.Null(Live<RatingUI>(RatingUI.NAME));

        // Round the result and a new game, to the menu through the pause screen.
        Stage.RunSeconds(4f);
        game.ResultUI!.PlayAgain();
        Stage.RunUntil(() => game.IsWaitingForShot, what: "the new game");
        Assert.Null(Live<RatingUI>(RatingUI.NAME));
        game.DoPause();
        Stage.RunSeconds(1f);
        game.PauseUI!.GoHome();
        Stage.RunUntil(() => Stage.Flow.CurrentState == GameFlow.GameState.MainMenu && Live<RatingUI>(RatingUI.NAME) != null, 20, "the prompt in the menu");
    }

    /// <summary>A returning player in the main menu, settled.</summary>
    private void AtMainMenu()
    {
        _stage = NewStage(AppStage.ReturningPlayer(gamesToDelayAds: 5));
        Stage.Settle(GameFlow.GameState.MainMenu);
    }

    private AppStage NewStage(MemorySettingsStore? settings = null) => new(settings, answer: _operator.Answer);

    private RatingUI Prompt()
    {
        // Forcing shows the prompt whatever the schedule says, so these tests need not move the
        // clock.
        Stage.Flow.CheckShowRatingUI(force: true);
        RatingUI rating = Live<RatingUI>(RatingUI.NAME)!;
        Assert.NotNull(rating);
        Stage.RunSeconds(0.6f);
        return rating;
    }

    private UserFeedbackUI FeedbackForm()
    {
        // One star takes the same way to the form as four, followed by enough time for the delay
        // and the change of screens.
        Press(Prompt(), "Content/Star1");
        Stage.RunSeconds(1.2f);
        return Live<UserFeedbackUI>(UserFeedbackUI.NAME)!;
    }

    /// <summary>
    /// A path that finds nothing throws with the path as its message, which points to the wrong
    /// name at once.
    /// </summary>
    private void Press(UIController screen, string path) => Stage.Tap(screen.SceneObject.Find(path) ?? throw new ArgumentException(path));

    private void Type(UIController screen, string path, string text)
    {
        // Typed text goes to the field that has the focus, so the field is pressed first; the
        // pointer run afterwards lets the text be taken in.
        Press(screen, path);
        Stage.Game.Input.TypeText(text);
        Stage.RunPointer();
    }

    /// <summary>
    /// Gives null both when no screen of that name is loaded and when it lacks the component, so a
    /// check for null means the dialog is gone.
    /// </summary>
    private T? Live<T>(string name)
        where T : UIController => Stage.UI.GetLoadedUI(name)?.GetComponent<T>();

    private void AssertRescheduled()
    {
        // The present is read here and not when the dialog closed, so this must be called before a
        // test moves the clock on.
        Assert.Equal(Stage.Flow.RatingSchedule.Now + GameFlow.DURATION_NEXT_SCHEDULED_RATING, Stage.Flow.TimeNextRating);
        // Putting the prompt off also ends the first-day one, marked by -1 in place of a time.
        Assert.Equal(-1, Stage.Flow.TimeFirstDayRating);
    }
}
