/*
 * Each test builds an AppStage whose requests are answered either by an OpsBackEnd behind a
 * LoopbackRelay or by a lambda, then steps frames until a screen or the player's record shows the
 * expected state. Where a playable board is expected, AtMenuWithDaily is the way in; the tests of
 * an unplayable board wait for the menu themselves. With the real back end, PublishDailyRules runs
 * before the stage is built, so the rules are in place before the game asks for its challenge.
 * Scripted adds each posted score to a list the test owns, which is how a test sees what was sent
 * and how often.
 */
using System.Text.Json;
using Tessra.Common.UI;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Tests.Gameplay;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Flow;

/// <summary>
/// The daily challenge through the whole game headless, against the real back end on loopback (reached through a
/// relay, as the shipped address) or against scripted answers: the button, the scored game and its verified rank,
/// practice after it, and everything that keeps it from being played.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class DailyChallengeTests
{
    /// <summary>
    /// Follows one score through three holders, the game's controller, the back end's store and the
    /// flow's DailyPlayer, which must agree. A second game then has to leave the stored standing as
    /// it was.
    /// </summary>
    [Fact]
    public void ADailyGamePlayedThroughTheScreensIsVerifiedByTheBackEndAtTheGamesOwnScore()
    {
        // Disposal runs in reverse order of declaration: the stage goes first, then the relay,
        // then the back end, so the game is gone before the server it talks to.
        using var backEnd = new OpsBackEnd();
        using var relay = new LoopbackRelay(backEnd);
        PublishDailyRules(backEnd, AppStage.ShortGameRules());
        using var stage = new AppStage(AppStage.ReturningPlayer(), answer: relay.Answer);
        MainMenuUI menu = AtMenuWithDaily(stage);
        Assert.StartsWith("DAILY · ", menu.DailyTitle!.Text, StringComparison.Ordinal);
        Assert.Equal("one scored try today", menu.DailyDetail!.Text);

        stage.Click(menu.DailyButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.RunUntilInteractable();
        GamePlayController controller = stage.Controller!;
        // Kept as text rows because the board itself changes with each move; the practice game's
        // deal is compared with this copy later.
        string[] dealt = TestBoards.Rows(controller.Board);
        // This id comes from the published rules, so it shows that the day's record is being
        // played rather than the player's own.
        Assert.Equal("short_game", controller.GameConfigs.ConfigID);
        Assert.StartsWith("DAILY · ", controller.PlayUI!.Tag!.Text, StringComparison.Ordinal);
        stage.PlayToGameOver();
        int played = controller.Score;

        ResultUI result = controller.ResultUI!;
        // The result screen is there before the back end has answered, so the note has to be
        // waited for.
        stage.RunUntil(() => result.Note!.Text.StartsWith("Today's rank", StringComparison.Ordinal), 20, "The rank never came: " + result.Note!.Text);
        // The store is queried under the id the service keeps in the settings, with the
        // challenge's day turned into the numeric day the store uses.
        string user = stage.Settings.GetString(TessraGameService.KEY_USER_ID, string.Empty);
        long day = Timberline.OpsServer.Daily.ServedChallenge.DayOf(stage.Flow.DailyChallenge!.Day);
        Timberline.OpsServer.Store.Figures.DailyStanding standing = backEnd.Store.DailyStanding(day, user, 10);
        Assert.Equal(played, standing.You!.Score);
        Assert.Equal("Today's rank: 1 of 1", result.Note.Text);
        Assert.Equal((DailyAttempt.Verified, played, 1), (stage.Flow.DailyPlayer!.Attempt, stage.Flow.DailyPlayer.Score, stage.Flow.DailyPlayer.Rank));

        // The day's first score is the day's best: its celebration comes first. Playing again deals the same board,
        // as practice, and sends nothing.
        stage.RunUntil(() => result.HighScore is { ContinueButton.Interactable: true }, 10, "No celebration of the day's best.");
        stage.Click(result.HighScore!.ContinueButton!);
        stage.RunUntil(() => !result.IsPlayAnim, 10);
        stage.Click(result.PlayAgainButton!);
        stage.WaitForShot();
        // Play again keeps the same controller, so the reference taken for the scored game now
        // shows the newly dealt board.
        Assert.Equal(dealt, TestBoards.Rows(controller.Board));
        Assert.StartsWith("PRACTICE · ", controller.PlayUI.Tag.Text, StringComparison.Ordinal);
        stage.PlayToGameOver();
        stage.RunUntil(() => controller.ResultUI?.Note?.Text == "Practice: not scored", 10, "No practice note.");
        // One player with the first score, after two finished games: the practice game neither
        // added an entry nor replaced the score.
        Assert.Equal(1, backEnd.Store.DailyStanding(day, user, 10).Players);
        Assert.Equal(played, backEnd.Store.DailyStanding(day, user, 10).You!.Score);
    }

    /// <summary>
    /// Two players share one day: Bob's game is computed without a screen and posted over HTTP,
    /// Ann's is played on the stage. The replay of Bob's moves must then end on the score he
    /// submitted.
    /// </summary>
    [Fact]
    public void TheLeaderboardsTodayTabRanksTheDayAndPlaysItsBestGameBackMoveByMove()
    {
        using var backEnd = new OpsBackEnd();
        using var relay = new LoopbackRelay(backEnd);
        PublishDailyRules(backEnd, AppStage.ShortGameRules());
        using var stage = new AppStage(AppStage.ReturningPlayer(), answer: relay.Answer);
        // Set before the game is played, since the leaderboard row checked below carries this
        // name.
        stage.Flow.PlayerName = "Ann";
        MainMenuUI menu = AtMenuWithDaily(stage);
        DailyChallenge challenge = stage.Flow.DailyChallenge!;

        // Someone else's game, longer than the player's three moves, reaches the back end first.
        (List<GameMove> theirs, int theirScore) = PlayHeadless(challenge, maxMoves: 40);
        SubmitAs(backEnd, "bob", challenge, theirs, theirScore);
        PlayThreeMovesAndLeave(stage, menu);
        stage.RunUntilInteractable();
        // Ann's score must have reached the back end before the tab is opened, or the list could
        // come back with Bob alone.
        stage.RunUntil(() => stage.Flow.DailyPlayer?.Attempt == DailyAttempt.Verified, 10, "The player's game was not verified.");

        stage.RunUntil(() => stage.Host.GameServices().IsAuthenticated, 5);
        stage.Click(stage.Flow.MainMenu!.LeaderboardButton!);
        stage.Frames(2);
        LeaderboardUI board = stage.Flow.LeaderboardUI!;
        stage.Click(board.TodayTab!);
        stage.RunUntil(() => board.WatchButton!.SceneObject.ActiveInHierarchy, 10, "No game to watch: " + board.EmptyText!.Text);

        // A row holds rank, name, formatted score and whether it is the player's own. Bob is first
        // because up to 40 moves outscore Ann's three.
        Assert.Equal(("1", "Bob", Score(theirScore), false), board.Shown[0]);
        Assert.Equal(("2", "Ann", Score(stage.Flow.DailyPlayer!.Score), true), board.Shown[1]);
        Assert.StartsWith("2 played · ", board.Footer!.Text, StringComparison.Ordinal);
        stage.Click(board.AllTimeTab!);
        // The watch button belongs to the day's tab: it must go on the all-time tab and come back
        // on return.
        Assert.False(board.WatchButton!.SceneObject.ActiveInHierarchy);
        stage.Click(board.TodayTab!);
        stage.RunUntil(() => board.WatchButton.SceneObject.ActiveInHierarchy, 10);

        stage.Click(board.WatchButton);
        stage.RunUntilState(GameFlow.GameState.Play);
        GamePlayController replay = stage.Controller!;
        Assert.Equal("REPLAY · Bob", replay.PlayUI!.Tag!.Text);
        // Bob's list may stop at 40 moves with the board still open, so the replay may end by game
        // over or by going back to the menu; either is accepted.
        stage.RunUntil(() => replay.IsOver || stage.Flow.CurrentState == GameFlow.GameState.MainMenu, 120, "The replay never ended.");
        Assert.Equal(theirScore, replay.Score);
        // Watching someone else's game must leave the player's own verified attempt untouched.
        Assert.Equal(DailyAttempt.Verified, stage.Flow.DailyPlayer!.Attempt);
    }

    /// <summary>
    /// Leaving a scored game spends the try: the moves made so far are posted, and no game is kept
    /// to continue, unlike an ordinary game left the same way.
    /// </summary>
    [Fact]
    public void AScoredGameLeftThroughTheMenuIsSentAsFarAsItWent()
    {
        var sent = new List<JsonElement>();
        using var stage = new AppStage(AppStage.ReturningPlayer(), answer: Scripted(sent));
        MainMenuUI menu = AtMenuWithDaily(stage);
        int score = PlayThreeMovesAndLeave(stage, menu);
        stage.RunUntil(() => sent.Count == 1, 10, "Nothing was sent.");

        Assert.Equal(3, sent[0].GetProperty("moves").GetArrayLength());
        Assert.Equal(score, sent[0].GetProperty("score").GetInt32());
        // Turns count from 1 in the posted moves, so three moves give 1, 2, 3 with no gap.
        Assert.Equal([1, 2, 3], sent[0].GetProperty("moves").EnumerateArray().Select(m => m.GetProperty("turn").GetInt32()));
        Assert.Empty(stage.SavedGame);
        // The rank comes from the scripted answer, so seeing it on the button shows that the reply
        // was read and not just that the score was sent.
        stage.RunUntil(() => stage.Flow.MainMenu!.DailyDetail!.Text.Contains("rank 4 of 9", StringComparison.Ordinal), 10, stage.Flow.MainMenu!.DailyDetail!.Text);
    }

    /// <summary>
    /// Both stages share one settings store, the only thing that carries the two moves from the cut
    /// game to the next launch.
    /// </summary>
    [Fact]
    public void AScoredGameCutShortByAKillIsSentAtTheNextLaunch()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        var sent = new List<JsonElement>();
        using (var first = new AppStage(store, answer: Scripted(sent)))
        {
            MainMenuUI menu = AtMenuWithDaily(first);
            first.Click(menu.DailyButton!);
            first.RunUntilState(GameFlow.GameState.Play);
            first.RunUntilInteractable();
            // Two moves, then the block ends with neither the pause menu nor a quit notice.
            first.Shoot(AutoPlayer.ChooseColumn(first.Controller!));
            first.Shoot(AutoPlayer.ChooseColumn(first.Controller!));
        }

        Assert.Empty(sent);
        using var next = new AppStage(store, answer: Scripted(sent));
        AtMenuWithDaily(next);
        next.RunUntil(() => next.Flow.DailyPlayer?.Attempt == DailyAttempt.Verified, 10, "The cut game was never sent.");

        // Assert.Single fails on a second post as well as on none, so the cut game is sent exactly
        // once.
        Assert.Equal(2, Assert.Single(sent).GetProperty("moves").GetArrayLength());
    }

    /// <summary>
    /// Each row gives the case, an optional connectivity check and the text the button must show.
    /// Only the offline row passes a check; null leaves the stage's default in place.
    /// </summary>
    public static TheoryData<string, Func<bool>?, string> Unavailable => new()
    {
        { "no back end", null, "the daily server does not answer" },
        { "offline", () => false, "offline: it needs the internet" },
        { "garbage", null, "this version cannot play today's board" },
        { "a board it cannot play", null, "this version cannot play today's board" },
    };

    /// <summary>
    /// The button must name the reason, stay dimmed and keep the player in the menu when pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unavailable))]
    public void WithoutAPlayableBoardTheButtonSaysWhy(string why, Func<bool>? online, string says)
    {
        // Both "no back end" and "offline" fall to the last arm, where daily requests get null,
        // meaning no answer. The oversized board is well-formed JSON, so it is refused for its
        // rules and not for its syntax. Other requests still get a registration, which keeps the
        // failure to the daily challenge alone.
        Func<HttpHookRequest, HttpResponseMessage?> answer = why switch
        {
            "garbage" => r => Daily(r) ? HttpHook.Respond(200, "<html>not json</html>", "text/html") : Registered(),
            "a board it cannot play" => r => Daily(r) ? HttpHook.Respond(200, Challenge(rules: "{\"BoardSize\":1000000}")) : Registered(),
            _ => r => Daily(r) ? null : Registered(),
        };
        using var stage = new AppStage(AppStage.ReturningPlayer(), answer: answer, online: online);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        MainMenuUI menu = stage.Flow.MainMenu!;
        stage.RunUntil(() => menu.DailyDetail!.Text == says, 10, $"{why}: \"{menu.DailyDetail!.Text}\"");

        Assert.Equal("DAILY", menu.DailyTitle!.Text);
        // White is the colour of a ready button, the same sign AtMenuWithDaily waits for.
        Assert.NotEqual(Color.White, menu.DailyButton!.TargetGraphic!.Color);

        // A press asks again, and stays in the menu.
        int asked = stage.Http.Requests.Count(Daily);
        stage.Click(menu.DailyButton);
        // Enough frames for a new request to go out, or for a mistaken change of state to show.
        stage.Frames(60);
        Assert.Equal(GameFlow.GameState.MainMenu, stage.Flow.CurrentState);
        // Online, a press makes exactly one more request; offline the count stays put, because the
        // game does not try the network at all.
        Assert.Equal(online == null ? asked + 1 : asked, stage.Http.Requests.Count(Daily));
        Assert.Equal(says, menu.DailyDetail.Text);
    }

    /// <summary>
    /// The same text goes under both the player's key and the challenge's key. The cases cover an
    /// attempt number of 99, an unreadable date, columns of -4 and 77, an array in place of an
    /// object, and text that is not JSON. Two of them carry the date that Challenge serves by
    /// default, so they cannot be dropped merely as another day's record.
    /// </summary>
    [Theory]
    [InlineData("{\"Date\":\"2026-03-05\",\"Attempt\":99}")]
    [InlineData("{\"Date\":\"not a date\",\"Attempt\":1,\"Columns\":[1]}")]
    [InlineData("{\"Date\":\"2026-03-05\",\"Attempt\":1,\"Columns\":[-4, 77]}")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0000\u0000")]
    public void AKeptRecordThatMakesNoSenseIsDropped(string kept)
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetString(GameFlow.KEY_DAILY_PLAYER, kept);
        store.SetString(GameFlow.KEY_DAILY_CHALLENGE, kept);
        var sent = new List<JsonElement>();
        using var stage = new AppStage(store, answer: Scripted(sent));
        MainMenuUI menu = AtMenuWithDaily(stage);

        Assert.Equal("one scored try today", menu.DailyDetail!.Text);
        // A kept record with columns could be taken for a cut game and posted; nothing may go out
        // for a damaged one.
        Assert.Empty(sent);
    }

    /// <summary>
    /// The scripted back end answers 422 with a reason code; the game must turn that code into a
    /// sentence and mark the attempt as refused.
    /// </summary>
    [Fact]
    public void ARefusedScoreSaysSoOnTheResultScreen()
    {
        var sent = new List<JsonElement>();
        using var stage = new AppStage(AppStage.ReturningPlayer(), answer: Scripted(sent, refuse: "score_differs"));
        MainMenuUI menu = AtMenuWithDaily(stage);
        stage.Click(menu.DailyButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.RunUntilInteractable();
        stage.PlayToGameOver();

        stage.RunUntil(() => stage.Controller!.ResultUI?.Note?.Text == "Not verified: the moves give another score", 20, stage.Controller!.ResultUI?.Note?.Text);
        Assert.Equal(DailyAttempt.Refused, stage.Flow.DailyPlayer!.Attempt);
    }

    /// <summary>
    /// Uses the game's own number format, so expected rows match the leaderboard's text.
    /// </summary>
    private static string Score(int score) => NumberRunText.Format(score);

    // A game on the day's board by the built-in player, without a screen.
    private static (List<GameMove> Moves, int Score) PlayHeadless(DailyChallenge challenge, int maxMoves)
    {
        // The challenge's rules and seed together fix the deal, so these moves fit the board that
        // the back end and the replay build from the same challenge.
        var rules = new TurnRules(challenge.NewRules(), new RandomSource(challenge.Seed));
        rules.NewGame();
        var moves = new List<GameMove>();
        while (!rules.IsOver && moves.Count < maxMoves)
        {
            int column = AutoPlayer.ChooseColumn(rules);
            // The turn is recorded before the insert, hence the plus one: at CurrentTurn 0 the
            // first move is stored as turn 1.
            moves.Add(new GameMove(column, rules.CurrentTurn + 1));
            rules.InsertCell(column);
        }

        return (moves, rules.Score);
    }

    /// <summary>
    /// Posts a finished game as another player. The device is registered straight in the store to
    /// get a user id, and the name gets a capital, so "bob" is listed as "Bob". The property names
    /// of the anonymous object are the JSON field names.
    /// </summary>
    private static void SubmitAs(OpsBackEnd backEnd, string name, DailyChallenge challenge, List<GameMove> moves, int score)
    {
        using var http = new HttpClient();
        string user = backEnd.Store.RegisterDevice("android:" + name, "TGS", 0);
        using var request = new HttpRequestMessage(HttpMethod.Post, backEnd.BaseUrl + "api/daily/scores")
        {
            Content = new StringContent(JsonSerializer.Serialize(new
            {
                date = challenge.Date,
                user,
                name = char.ToUpperInvariant(name[0]) + name[1..],
                score,
                moves = moves.Select(m => new { column = m.Column, turn = m.Turn }),
            }), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(System.Text.Encoding.Latin1.GetBytes(OpsBackEnd.USER_NAME + ":" + OpsBackEnd.PASSWORD)));
        using HttpResponseMessage answer = http.Send(request);
        // A rejected submission fails here, rather than later as a missing leaderboard row.
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
    }

    // The day's game started from the menu, three moves played, then left through the pause's home button.
    private static int PlayThreeMovesAndLeave(AppStage stage, MainMenuUI menu)
    {
        stage.Click(menu.DailyButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.RunUntilInteractable();
        for (int i = 0; i < 3; i++)
        {
            stage.Shoot(AutoPlayer.ChooseColumn(stage.Controller!));
        }

        // Lets the third move finish, so the score read next includes it; the read has to come
        // before going home, while the game is still on screen.
        stage.WaitForShot();
        int score = stage.Controller!.Score;
        stage.Click(stage.Controller.PlayUI!.PauseButton!);
        stage.Click(stage.Controller.PauseUI!.HomeButton!);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        return score;
    }

    /// <summary>
    /// Waits for two signs, the flow's Available flag and the white graphic, so that a click
    /// afterwards meets a button that is both ready and drawn as such.
    /// </summary>
    private static MainMenuUI AtMenuWithDaily(AppStage stage)
    {
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        MainMenuUI menu = stage.Flow.MainMenu!;
        stage.RunUntil(() => stage.Flow.DailyButton.Available && menu.DailyButton!.TargetGraphic!.Color == Color.White, 20, "The daily button never woke: " + menu.DailyDetail!.Text);
        return menu;
    }

    /// <summary>
    /// The rule record is itself a JSON string inside the values file, so it is serialized twice.
    /// </summary>
    private static void PublishDailyRules(OpsBackEnd backEnd, GameConfigs rules) =>
        File.WriteAllText(backEnd.Options.RemoteValuesPath, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["daily_game_config"] = JsonObjectSerializer.ToJson(rules, GameRecords.Default),
        }));

    /// <summary>
    /// Matches the challenge request and the score post alike, since both addresses contain this
    /// path.
    /// </summary>
    private static bool Daily(HttpHookRequest request) => request.Url.Contains("/api/daily", StringComparison.Ordinal);

    private static HttpResponseMessage Registered() => HttpHook.Respond(200, TessraAppFixture.REGISTERED);

    /// <summary>
    /// The rules travel as a string field, so a test can pass any text as the record. The fixed
    /// seed gives each scripted stage the same deal.
    /// </summary>
    private static string Challenge(string date = "2026-03-05", int seed = 77, string? rules = null) => JsonSerializer.Serialize(new
    {
        date,
        seed,
        game_config = rules ?? JsonObjectSerializer.ToJson(AppStage.ShortGameRules(), GameRecords.Default),
        ends_at = 0,
        submit_until = 0,
    });

    // A back end of scripted answers: the challenge of the stage's day, every score taken at rank 4 of 9 (or refused).
    private static Func<HttpHookRequest, HttpResponseMessage?> Scripted(List<JsonElement> sent, string? refuse = null) => request =>
    {
        // Matching the end of the address keeps the challenge request apart from the score post,
        // whose address also contains this path.
        if (request.Url.EndsWith("/api/daily", StringComparison.Ordinal))
        {
            return HttpHook.Respond(200, Challenge());
        }

        if (request.Url.EndsWith("/api/daily/scores", StringComparison.Ordinal))
        {
            using JsonDocument body = JsonDocument.Parse(request.Body);
            // Requests may be answered off the test's thread, and List does not support concurrent
            // adds.
            lock (sent)
            {
                // The document is disposed when this block ends, and its elements cannot be read
                // after that; the clone outlives it.
                sent.Add(body.RootElement.Clone());
            }

            // The posted score is echoed back, so an accepted answer agrees with the game that was
            // sent.
            int score = body.RootElement.GetProperty("score").GetInt32();
            return refuse != null
                ? HttpHook.Respond(422, JsonSerializer.Serialize(new { title = "The game is not scored.", reason = refuse }), "application/problem+json")
                : HttpHook.Respond(200, JsonSerializer.Serialize(new { verified = true, score, rank = 4, players = 9 }));
        }

        return Registered();
    };
}
