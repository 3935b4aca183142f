using System.Collections;
using System.Globalization;
using Tessra.GameOps;
using Timberline.Sdk.GameServices;

/// <summary>
/// The daily challenge in the flow: one board for everyone each day. The day's challenge comes from the back end
/// and is kept for the day; a game of it is dealt from its seed and rule record and its moves are recorded. The first
/// game of a day is the scored one, sent to the back end, which replays it and ranks it; the games after it are
/// practice on the same board. The player's day (the scored attempt, the answer, the best score) is kept so that a
/// game cut short still counts and a score that could not be sent goes later.
/// </summary>
public sealed partial class GameFlow
{
    public const string KEY_DAILY_CHALLENGE = "DAILY_CHALLENGE";
    public const string KEY_DAILY_PLAYER = "DAILY_PLAYER";

    private const string DAILY_TAG = DailyChallengeService.LOG_TAG;

    // A game has at most this many moves for the back end; the record of a longer one is not believed.
    private const int MAX_DAILY_MOVES = 5000;

    private DailyChallenge? _dailyChallenge;
    private DailyPlayerRecord? _dailyPlayer;
    private DailyCallResult? _dailyFetchFailure;
    private DailyPlay? _dailyPlay;
    private DailyPlay? _nextDailyPlay;
    private DailyPlay? _dailyEnded;
    private DailyPlay? _dailyBest;
    private bool _dailyLoaded;
    private bool _dailyFresh;
    private bool _dailyFetching;
    private bool _dailySending;

    /// <summary>What the daily button and the result screen show may have changed.</summary>
    public event Action? DailyChanged;

    /// <summary>The day's challenge as last fetched or kept; null before the first.</summary>
    public DailyChallenge? DailyChallenge
    {
        get
        {
            LoadDaily();
            return _dailyChallenge;
        }
    }

    /// <summary>The player's day of the kept challenge (or of an earlier day, until a new one is played).</summary>
    public DailyPlayerRecord? DailyPlayer
    {
        get
        {
            LoadDaily();
            return _dailyPlayer;
        }
    }

    /// <summary>The daily game being played in the play state; null for a normal game.</summary>
    public DailyPlay? DailyPlay => _dailyPlay;

    /// <summary>A challenge for today can be played: today's by the clock, or the one the back end just gave.</summary>
    public bool IsDailyPlayable => DailyChallenge is { } challenge && (_dailyFresh || challenge.Day == Today);

    /// <summary>What the daily button says.</summary>
    public DailyButtonText DailyButton
    {
        get
        {
            if (IsDailyPlayable)
            {
                DailyChallenge challenge = _dailyChallenge!;
                return new DailyButtonText(true, "DAILY · " + challenge.ShortDate, DailyDetail(challenge));
            }

            return new DailyButtonText(false, "DAILY", _dailyFetching ? "fetching today's board…" : _dailyFetchFailure switch
            {
                DailyCallResult.NotSetUp => "no daily server is set up",
                DailyCallResult.Offline => "offline: it needs the internet",
                DailyCallResult.Unreadable => "this version cannot play today's board",
                _ => "the daily server does not answer",
            });
        }
    }

    private DateOnly Today => DateOnly.FromDateTime(SceneObject.Host.Clock.UtcNow);

    private DailyChallengeService? DailyService => _tessraApp?.DailyChallengeService;

    /// <summary>
    /// The menu's daily action: today's challenge, the scored game if the day's attempt is still to be played,
    /// practice otherwise; without a board to play, another try to fetch one.
    /// </summary>
    public void PlayDaily()
    {
        if (!IsDailyPlayable)
        {
            RefreshDaily();
            return;
        }

        DailyChallenge challenge = _dailyChallenge!;
        bool scored = DayRecord(challenge).Attempt == DailyAttempt.None;
        _nextDailyPlay = new DailyPlay(challenge, scored ? DailyPlayKind.Scored : DailyPlayKind.Practice);
        ShowExitPenalty(() => SceneTransition(() => ChangeState(GameState.Play)));
    }

    /// <summary>Fetches the day's board when the kept one is not today's, and sends a score that is waiting.</summary>
    public void RefreshDaily()
    {
        LoadDaily();
        SendDailyGame();
        if (!IsDailyPlayable)
        {
            FetchDaily();
        }

        DailyChanged?.Invoke();
    }

    /// <summary>What the result screen says of the daily game that just ended; null for a normal game.</summary>
    public string? DailyResultText()
    {
        if (_dailyEnded is not { } play)
        {
            return null;
        }

        if (play.Kind == DailyPlayKind.Practice)
        {
            return "Practice: not scored";
        }

        if (play.Kind == DailyPlayKind.Replay)
        {
            return "A replay of " + play.Player + "'s game";
        }

        DailyPlayerRecord record = DayRecord(play.Challenge);
        return record.Attempt switch
        {
            DailyAttempt.Verified => string.Format(CultureInfo.InvariantCulture, "Today's rank: {0} of {1}", record.Rank, record.Players),
            DailyAttempt.Refused => "Not verified: " + RefusalText(record.Reason),
            _ when _dailySending => "Checking your score…",
            _ => "Saved: it goes when the daily server answers",
        };
    }

    private static string RefusalText(string? reason) => reason switch
    {
        "score_differs" => "the moves give another score",
        "wrong_date" => "sent too late for its day",
        "unknown_player" => "this installation is not registered",
        "second_attempt" => "today's score was already in",
        _ => "the back end refused it",
    };

    private string DailyDetail(DailyChallenge challenge)
    {
        DailyPlayerRecord record = DayRecord(challenge);
        if (record.Attempt == DailyAttempt.None)
        {
            return "one scored try today";
        }

        string best = "best today " + NumberText(record.Best);
        return record.Attempt switch
        {
            DailyAttempt.Verified => string.Format(CultureInfo.InvariantCulture, "{0} · rank {1} of {2}", best, record.Rank, record.Players),
            DailyAttempt.Refused => best + " · not verified",
            _ => best + " · sending",
        };
    }

    private static string NumberText(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The player's record of <paramref name="challenge"/>'s day; when the kept one is of another day, an empty one,
    /// which replaces it only when <paramref name="keep"/> (a game of the new day starts).
    /// </summary>
    private DailyPlayerRecord DayRecord(DailyChallenge challenge, bool keep = false)
    {
        LoadDaily();
        if (_dailyPlayer?.Date == challenge.Date)
        {
            return _dailyPlayer;
        }

        var fresh = new DailyPlayerRecord { Date = challenge.Date, Columns = [] };
        if (keep)
        {
            if (_dailyPlayer is { Attempt: DailyAttempt.Sending } unsent)
            {
                Log.Warning(DAILY_TAG + "The score of " + unsent.Date + " never reached the back end; a new day begins");
            }

            _dailyPlayer = fresh;
        }

        return fresh;
    }

    private void LoadDaily()
    {
        if (_dailyLoaded)
        {
            return;
        }

        _dailyLoaded = true;
        string kept = Settings.GetString(KEY_DAILY_CHALLENGE, string.Empty);
        if (kept.Length > 0)
        {
            _dailyChallenge = JsonObjectSerializer.TryFromJson(kept, GameRecords.Default, out DailyChallengeRecord record, out _)
                ? DailyChallenge.From(record, out _)
                : null;
            if (_dailyChallenge == null)
            {
                Log.Warning(DAILY_TAG + "The kept daily board is unreadable; it is fetched again");
            }
        }

        string player = Settings.GetString(KEY_DAILY_PLAYER, string.Empty);
        if (player.Length > 0)
        {
            _dailyPlayer = JsonObjectSerializer.TryFromJson(player, GameRecords.Default, out DailyPlayerRecord day, out _) && IsBelievable(day) ? day : null;
            if (_dailyPlayer == null)
            {
                Log.Warning(DAILY_TAG + "The kept record of the player's day is unreadable; it is dropped");
            }
        }

        // A scored game cut short (the game was killed) counts as far as it went.
        if (_dailyPlayer is { Attempt: DailyAttempt.Playing } cut)
        {
            FinishDailyAttempt(cut, gameOver: false, shownScore: null);
        }
    }

    private static bool IsBelievable(DailyPlayerRecord day) =>
        DailyChallenge.TryDay(day.Date, out _)
        && Enum.IsDefined(day.Attempt)
        && day.Columns is { Count: <= MAX_DAILY_MOVES } columns
        && columns.TrueForAll(c => c is >= 0 and < BoardLimits.MAX_COLUMNS)
        && day.Score >= 0 && day.Best >= 0 && day.Rank >= 0 && day.Players >= 0
        && (day.Reason?.Length ?? 0) <= 64;

    private void SaveDailyPlayer()
    {
        if (_dailyPlayer != null)
        {
            SetStringFlushed(KEY_DAILY_PLAYER, JsonObjectSerializer.ToJson(_dailyPlayer, GameRecords.Default));
        }
    }

    private void FetchDaily()
    {
        DailyChallengeService? service = DailyService;
        if (service is not { IsSetUp: true })
        {
            _dailyFetchFailure = DailyCallResult.NotSetUp;
            return;
        }

        if (_dailyFetching)
        {
            return;
        }

        _dailyFetching = true;
        service.FetchChallenge(call =>
        {
            _dailyFetching = false;
            DailyChallenge? challenge = call.Answered ? DailyChallenge.From(call.Answer, out string problem) : null;
            if (challenge != null)
            {
                _dailyChallenge = challenge;
                _dailyFresh = true;
                _dailyFetchFailure = null;
                SetStringFlushed(KEY_DAILY_CHALLENGE, JsonObjectSerializer.ToJson(challenge.Record, GameRecords.Default));
                Log.Info(DAILY_TAG + "Today's board: " + challenge.Date);
            }
            else
            {
                _dailyFetchFailure = call.Answered ? DailyCallResult.Unreadable : call.Result;
            }

            DailyChanged?.Invoke();
        });
    }

    /// <summary>Sends the scored attempt that waits for the back end, once the installation has its user id.</summary>
    private void SendDailyGame()
    {
        DailyChallengeService? service = DailyService;
        string user = Settings.GetString(TessraGameService.KEY_USER_ID, string.Empty);
        if (_dailySending || _dailyPlayer is not { Attempt: DailyAttempt.Sending } record || service is not { IsSetUp: true } || user.Length == 0)
        {
            return;
        }

        var game = new DailyScoreRequest { Date = record.Date!, User = user, Name = PlayerName, Score = record.Score };
        List<int> columns = record.Columns ?? [];
        for (int i = 0; i < columns.Count; i++)
        {
            game.Moves.Add(new DailyMoveRecord { Column = columns[i], Turn = i + 1 });
        }

        _dailySending = true;
        service.Submit(game, call =>
        {
            _dailySending = false;
            if (!ReferenceEquals(record, _dailyPlayer) || record.Attempt != DailyAttempt.Sending)
            {
                return;
            }

            DailyScoreAnswer? answer = call.Answer;
            if (call.Answered && answer!.Verified)
            {
                (record.Attempt, record.Score, record.Rank, record.Players) = (DailyAttempt.Verified, answer.Score, answer.Rank, answer.Players);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}Score {1} verified, rank {2} of {3}", DAILY_TAG, answer.Score, answer.Rank, answer.Players));
            }
            else if (call.Result == DailyCallResult.Refused && answer?.Reason == "second_attempt")
            {
                // This installation's game of the day was in already (sent before, its answer lost): that one stands.
                (record.Attempt, record.Score, record.Rank) = (DailyAttempt.Verified, answer.Score, answer.Rank);
            }
            else if (call.Result == DailyCallResult.Refused)
            {
                (record.Attempt, record.Reason) = (DailyAttempt.Refused, Cut(answer?.Reason ?? "refused", 64));
                Log.Warning(DAILY_TAG + "The daily score was refused: " + record.Reason);
            }
            else
            {
                // Not sent: it stays waiting, and goes at the next try.
                DailyChanged?.Invoke();
                return;
            }

            SaveDailyPlayer();
            DailyChanged?.Invoke();
        });
        DailyChanged?.Invoke();
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];

    /// <summary>
    /// The scored attempt has ended (at the limit line, or left): its score is the one its moves give — worked out
    /// by replaying them, since a game left in the middle of a move has not counted that move's points yet.
    /// </summary>
    private void FinishDailyAttempt(DailyPlayerRecord record, bool gameOver, int? shownScore)
    {
        List<int> columns = record.Columns ?? [];
        if (columns.Count == 0)
        {
            // Left before the first shot: nothing was played, the day's try is still to come.
            record.Attempt = DailyAttempt.None;
            SaveDailyPlayer();
            return;
        }

        DailyChallenge? challenge = _dailyChallenge?.Date == record.Date ? _dailyChallenge : null;
        if (challenge == null)
        {
            // Its board is gone (another day's was kept since): nothing can say what the moves scored.
            (record.Attempt, record.Reason) = (DailyAttempt.Refused, "lost");
            SaveDailyPlayer();
            return;
        }

        var moves = new GameMove[columns.Count];
        for (int i = 0; i < moves.Length; i++)
        {
            moves[i] = new GameMove(columns[i], i + 1);
        }

        ReplayVerdict replay = MoveReplay.Replay(challenge.NewRules(), challenge.Seed, moves);
        if (shownScore is int shown && gameOver && shown != replay.Score)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}The game ended at {1} but its moves replay to {2}", DAILY_TAG, shown, replay.Score));
        }

        (record.Attempt, record.Score, record.GameOver) = (DailyAttempt.Sending, replay.Score, gameOver);
        record.Best = Math.Max(record.Best, replay.Score);
        SaveDailyPlayer();
        SendDailyGame();
    }

    private void SetUpDailyGame(GamePlayController controller, DailyPlay play)
    {
        DailyPlayerRecord record = DayRecord(play.Challenge, keep: play.Kind != DailyPlayKind.Replay);
        if (play.Kind == DailyPlayKind.Scored)
        {
            (record.Attempt, record.Score, record.GameOver, record.Reason) = (DailyAttempt.Playing, 0, false, null);
            record.Columns = [];
            SaveDailyPlayer();
        }

        controller.OnShot = OnDailyShot;
        controller.SetupSeeded(play.Challenge.NewRules(), play.Challenge.Seed, play.Kind == DailyPlayKind.Replay ? play.Score : record.Best);
        if (play is { Kind: DailyPlayKind.Replay, Moves: { } moves })
        {
            PlayBack(controller, moves);
        }

        ShowDailyTag();
    }

    private void OnDailyShot(int column, int turn)
    {
        if (_dailyPlay is { Kind: DailyPlayKind.Replay, Moves: { } moves } && turn == moves.Count && _playController is { } controller)
        {
            StartRoutine(EndPlayBack(controller));
        }

        if (_dailyPlay is { Kind: DailyPlayKind.Scored } && _dailyPlayer is { Attempt: DailyAttempt.Playing, Columns: { } columns } && columns.Count == turn - 1)
        {
            columns.Add(column);
            SaveDailyPlayer();
        }
    }

    /// <summary>A game of the daily challenge ended (at the line, or left through the pause menu or home).</summary>
    private void OnDailyGameEnded(bool gameOver, int score)
    {
        if (_dailyPlay is not { } play)
        {
            return;
        }

        _dailyEnded = play;
        DailyPlayerRecord record = DayRecord(play.Challenge);
        if (play.Kind == DailyPlayKind.Scored && record.Attempt == DailyAttempt.Playing)
        {
            FinishDailyAttempt(record, gameOver, score);
        }
        else if (play.Kind == DailyPlayKind.Practice && ReferenceEquals(record, _dailyPlayer))
        {
            record.Best = Math.Max(record.Best, score);
            SaveDailyPlayer();
        }

        // Any game after the scored one is practice.
        _dailyPlay = play with { Kind = play.Kind == DailyPlayKind.Scored ? DailyPlayKind.Practice : play.Kind };
    }

    private void ShowDailyTag()
    {
        if (_dailyPlay is { } play)
        {
            _playController?.PlayUI?.ShowTag(play.Kind switch
            {
                DailyPlayKind.Scored => "DAILY · " + play.Challenge.ShortDate,
                DailyPlayKind.Practice => "PRACTICE · " + play.Challenge.ShortDate,
                _ => "REPLAY · " + play.Player,
            });
        }
    }



    private void RefreshDailyButton() => _mainMenuUI?.ShowDaily(DailyButton, PlayDaily);

    private void RefreshDailyResult()
    {
        if (_playController?.ResultUI is { } result && DailyResultText() is string text)
        {
            result.ShowNote(text);
        }
    }

    /// <summary>The leaderboard's daily tab: the day's board from the back end, or why there is none.</summary>
    private void ShowDailyBoard()
    {
        LeaderboardUI? ui = _leaderboardUI;
        DailyChallengeService? service = DailyService;
        if (ui == null)
        {
            return;
        }

        if (service is not { IsSetUp: true })
        {
            ui.ShowTodayMessage("No daily server is set up.");
            return;
        }

        string date = IsDailyPlayable ? _dailyChallenge!.Date : DailyChallenge.Text(Today);
        service.FetchBoard(date, Settings.GetString(TessraGameService.KEY_USER_ID, string.Empty), call =>
        {
            if (_leaderboardUI != ui)
            {
                return;
            }

            if (!call.Answered)
            {
                ui.ShowTodayMessage(call.Result switch
                {
                    DailyCallResult.Offline => "Offline: today's board needs the internet.",
                    DailyCallResult.Refused => "There is no board for today yet.",
                    _ => "The daily server does not answer.",
                });
                return;
            }

            DailyBoardRecord board = call.Answer!;
            var top = new List<LeaderboardScore>();
            foreach (DailyBoardRow row in board.Top ?? [])
            {
                if (top.Count < ui.Rows.Length)
                {
                    top.Add(BoardRow(row));
                }
            }

            _dailyBest = BestGame(board);
            string day = DailyChallenge.TryDay(board.Date, out DateOnly shown) ? shown.ToString("MMM d", CultureInfo.InvariantCulture) : date;
            string footer = string.Format(CultureInfo.InvariantCulture, "{0} played · {1}", NumberText(Math.Max(0, board.Players)), day);
            ui.ShowToday(top, board.You is { } you ? BoardRow(you) : null, footer, _dailyBest != null);
        });
    }

    // A row of the day's board as the leaderboard shows rows; the player's own carries the one id that marks it.
    private static LeaderboardScore BoardRow(DailyBoardRow row)
    {
        string name = new string((row.Name ?? string.Empty).Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        return new LeaderboardScore(string.Empty, row.You ? "you" : string.Empty, name.Length == 0 ? "Player" : Cut(name, 24), Math.Max(0, row.Score), default, Math.Max(1, row.Rank));
    }

    /// <summary>
    /// The day's best game as the back end gave it, checked as outside input: a board the game can play, and no
    /// more of the moves than replay without a fault (a game played back is never stuck on a move it cannot make).
    /// </summary>
    private static DailyPlay? BestGame(DailyBoardRecord board)
    {
        if (board.Best is not { Moves: { Count: > 0 and <= MAX_DAILY_MOVES } moves } best)
        {
            return null;
        }

        DailyChallenge? challenge = DailyChallenge.From(new DailyChallengeRecord { Date = board.Date, Seed = best.Seed, GameConfig = best.GameConfig }, out _);
        if (challenge == null)
        {
            return null;
        }

        GameMove[] played = moves.Select(m => new GameMove(m.Column, m.Turn)).ToArray();
        ReplayVerdict replay = MoveReplay.Replay(challenge.NewRules(), challenge.Seed, played);
        string name = BoardRow(new DailyBoardRow { Name = best.Name }).UserName;
        return replay.MovesPlayed == 0 ? null : new DailyPlay(challenge, DailyPlayKind.Replay, played[..replay.MovesPlayed], name, replay.Score);
    }

    /// <summary>The leaderboard's WATCH BEST: the day's best game, played back from its moves on its board.</summary>
    private void WatchDailyBest()
    {
        if (_dailyBest == null || CurrentState != GameState.MainMenu)
        {
            return;
        }

        _nextDailyPlay = _dailyBest;
        CloseLeaderboard();
        SceneTransition(() => ChangeState(GameState.Play));
    }

    // The moves of a game played back, made through the same touch as a player's (the next one's column, −1 after the
    // last), while the player's own pointer and keys leave the pieces alone.
    private void PlayBack(GamePlayController controller, IReadOnlyList<GameMove> moves)
    {
        AutoPlayer player = controller.GetComponent<AutoPlayer>() ?? controller.SceneObject.AddComponent<AutoPlayer>();
        player.ThinkSeconds = 0.45f;
        player.DragSeconds = 0.3f;
        player.PlayAgainSeconds = -1f;
        player.Choose = c => c.CurrentTurn < moves.Count ? moves[c.CurrentTurn].Column : -1;
        controller.PlayUI?.TakesPointer = false;
        controller.GetComponent<KeyboardPlayer>()?.Enabled = false;
    }

    private IEnumerator EndPlayBack(GamePlayController controller)
    {
        // The last move settles, the board shows a moment, and the menu comes back.
        while (_playController == controller && !controller.IsOver && !controller.IsWaitingForShot)
        {
            yield return null;
        }

        yield return new WaitForSeconds(1.5f);
        if (_playController == controller && !controller.IsOver && CurrentState == GameState.Play)
        {
            OnGamePlayGoHome(false);
        }
    }

    // Back from the background in the menu: a board that could not be fetched, or a score that waits, is tried again.
    private void OnDailyAppPause(bool paused)
    {
        if (!paused && CurrentState == GameState.MainMenu)
        {
            RefreshDaily();
        }
    }
}
