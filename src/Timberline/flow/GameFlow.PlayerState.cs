using System.Globalization;
using Timberline.Sdk;

/// <summary>
/// The player's persisted state: the sound and vibration switches, the unfinished game, the tutorial flag, the
/// new-player counters, the owed-advert time, the values copied from the remote configuration and the rating
/// schedule, each behind one accessor. Booleans are stored as 1 and 0, 64-bit times as decimal text.
/// </summary>
public sealed partial class GameFlow
{
    public const string KEY_SFX = "SFX";
    public const string KEY_VIBRATE = "VIBRATE";
    public const string KEY_SAVE_GAME = "SAVE_GAME";
    public const string KEY_FINISHED_TUTORIAL = "FINISHED_TUTORIAL";
    public const string KEY_GAMES_TO_SHOW_GOAL_TEXT = "GAMES_TO_SHOW_GOAL_TEXT";
    public const string KEY_GAMES_TO_DELAY_SHOWING_ADS = "GAMES_TO_DELAY_SHOWING_ADS";
    public const string KEY_GAME_CONFIG = "GAME_CONFIG";
    public const string KEY_DONE_1ST_FETCHED_REMOTE_CONFIGS = "DONE_1ST_FETCHED_REMOTE_CONFIGS";
    public const string KEY_ACTIVE_LOG_DIFFICULT = "ACTIVE_LOG_DIFFICULT";
    public const string KEY_REQUIRE_WATCH_ADS = "REQUIRE_WATCH_ADS";
    public const string KEY_INIT_WATCH_AD = "INIT_WATCH_AD";
    public const string KEY_MINIMIZE_WATCH_AD = "MINIMIZE_WATCH_AD";
    public const string KEY_TIME_MINIMIZE_WATCH_AD = "TIME_MINIMIZE_WATCH_AD";
    public const string KEY_RATED = "RATED";
    public const string KEY_TIME_NEXT_RATING = "TIME_NEXT_RATING";
    public const string KEY_TIME_FIRST_DAY_RATING = "TIME_FIRST_DAY_RATING";

    private bool _isSfxOn;
    private bool _isVibrate;
    private int _gamesToShowGoalText = -1;
    private int _gamesToDelayShowingAds = -1;
    private long _requireWatchAdsTimestamp = -1;
    private bool _isRated;
    private int _configGamesToShowGoalText = 3;
    private int _configGamesToDelayShowingAds = 2;

    /// <summary>How many first games of a new player start with the goal text.</summary>
    public int ConfigGamesToShowGoalText
    {
        get => _configGamesToShowGoalText;
        init => _configGamesToShowGoalText = value;
    }

    /// <summary>How many first games of a new player end before adverts start.</summary>
    public int ConfigGamesToDelayShowingAds
    {
        get => _configGamesToDelayShowingAds;
        init => _configGamesToDelayShowingAds = value;
    }

    public bool IsSfxOn
    {
        get => _isSfxOn;
        set
        {
            if (value != _isSfxOn)
            {
                _isSfxOn = value;
                SetIntFlushed(KEY_SFX, value ? 1 : 0);
            }

            ApplySfxSwitch(value);
        }
    }

    public bool IsVibrateOn
    {
        get => _isVibrate;
        set
        {
            if (value != _isVibrate)
            {
                _isVibrate = value;
                SetIntFlushed(KEY_VIBRATE, value ? 1 : 0);
            }

            SceneObject.Host.Haptics().Enabled = value;
        }
    }

    public bool IsTutorialFinished
    {
        get => Settings.GetInt(KEY_FINISHED_TUTORIAL, 0) > 0;
        set => SetIntFlushed(KEY_FINISHED_TUTORIAL, value ? 1 : 0);
    }

    public int GamesToShowGoalText
    {
        get => CachedInt(ref _gamesToShowGoalText, KEY_GAMES_TO_SHOW_GOAL_TEXT);
        set => SetCachedInt(ref _gamesToShowGoalText, KEY_GAMES_TO_SHOW_GOAL_TEXT, value);
    }

    public int GamesToDelayShowingAds
    {
        get => CachedInt(ref _gamesToDelayShowingAds, KEY_GAMES_TO_DELAY_SHOWING_ADS);
        set => SetCachedInt(ref _gamesToDelayShowingAds, KEY_GAMES_TO_DELAY_SHOWING_ADS, value);
    }

    /// <summary>The rule record as JSON, stored for the next launch.</summary>
    public string StringGameConfig
    {
        get => Settings.GetString(KEY_GAME_CONFIG, string.Empty);
        set => SetStringFlushed(KEY_GAME_CONFIG, value ?? string.Empty);
    }

    public bool Done1stFetchedRemoteConfigs
    {
        get => Settings.GetInt(KEY_DONE_1ST_FETCHED_REMOTE_CONFIGS, 0) > 0;
        set => SetIntFlushed(KEY_DONE_1ST_FETCHED_REMOTE_CONFIGS, value ? 1 : 0);
    }

    public bool ActiveLogDifficult
    {
        get => Settings.GetInt(KEY_ACTIVE_LOG_DIFFICULT, 1) == 1;
        set => SetIntFlushed(KEY_ACTIVE_LOG_DIFFICULT, value ? 1 : 0);
    }

    /// <summary>Unix seconds (UTC) until which an advert is owed before the next game.</summary>
    public long RequireWatchAdsTimestamp
    {
        get
        {
            if (_requireWatchAdsTimestamp < 0)
            {
                _requireWatchAdsTimestamp = ReadLong(KEY_REQUIRE_WATCH_ADS);
            }

            return _requireWatchAdsTimestamp;
        }

        set
        {
            if (value != RequireWatchAdsTimestamp)
            {
                _requireWatchAdsTimestamp = value;
                WriteLong(KEY_REQUIRE_WATCH_ADS, value);
            }
        }
    }

    // The three remote switches below are rewritten at every apply step, so they are left to the next flush.
    public bool InitWatchAd
    {
        get => Settings.GetInt(KEY_INIT_WATCH_AD, 1) == 1;
        set => Settings.SetInt(KEY_INIT_WATCH_AD, value ? 1 : 0);
    }

    public bool MinimizeWatchAd
    {
        get => Settings.GetInt(KEY_MINIMIZE_WATCH_AD, 1) == 1;
        set => Settings.SetInt(KEY_MINIMIZE_WATCH_AD, value ? 1 : 0);
    }

    public int TimeMinimizedWatchAd
    {
        get => Settings.GetInt(KEY_TIME_MINIMIZE_WATCH_AD, DEFAULT_TIME_MINIMIZE_WATCH_AD);
        set => Settings.SetInt(KEY_TIME_MINIMIZE_WATCH_AD, value);
    }

    /// <summary>Cached: read once by <see cref="LoadRatingData"/>.</summary>
    public bool IsRated
    {
        get => _isRated;
        set
        {
            if (value != _isRated)
            {
                _isRated = value;
                SetIntFlushed(KEY_RATED, value ? 1 : 0);
            }
        }
    }

    /// <summary>Unix seconds when the rating prompt is due; 0 when none is scheduled.</summary>
    public long TimeNextRating
    {
        get => ReadLong(KEY_TIME_NEXT_RATING);
        set => WriteLong(KEY_TIME_NEXT_RATING, value);
    }

    /// <summary>Unix seconds at the end of the first-day window; −1 once the first prompt was shown.</summary>
    public long TimeFirstDayRating
    {
        get => ReadLong(KEY_TIME_FIRST_DAY_RATING);
        set => WriteLong(KEY_TIME_FIRST_DAY_RATING, value);
    }

    private ISettingsStore Settings => SceneObject.Host.Services.Settings;

    public void LoadPlayerSettings()
    {
        IsSfxOn = Settings.GetInt(KEY_SFX, 1) > 0;
        IsVibrateOn = Settings.GetInt(KEY_VIBRATE, 1) > 0;
        IsMusicOn = Settings.GetInt(KEY_MUSIC, 1) > 0;
    }

    public void LoadRatingData() => _isRated = Settings.GetInt(KEY_RATED, 0) > 0;

    public void ToggleSfx() => IsSfxOn = !IsSfxOn;

    public void ToggleVibrate() => IsVibrateOn = !IsVibrateOn;

    public void SaveGame(GamePlayData gameData) => SetStringFlushed(KEY_SAVE_GAME, JsonObjectSerializer.ToJson(gameData, GameRecords.Default));

    /// <summary>
    /// The stored unfinished game, or null when there is none or it cannot be played on; the stored text is left as
    /// it is either way.
    /// </summary>
    public GamePlayData? LoadContinueGame()
    {
        string text = Settings.GetString(KEY_SAVE_GAME, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }

        // The text has been on disk: whatever it makes the reading throw is one more reason to refuse it.
        if (!StoredText.TryRead(() => ReadContinueGame(text), out (GamePlayData? Game, string? Problem) read, out string error))
        {
            read = (null, error);
        }

        if (read.Problem != null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Load continue game with error: {0}", read.Problem));
            return null;
        }

        return read.Game;
    }

    private (GamePlayData? Game, string? Problem) ReadContinueGame(string text)
    {
        JsonResult<GamePlayData> parsed = JsonObjectSerializer.FromJson<GamePlayData>(text, GameRecords.Default);
        if (!parsed.Ok)
        {
            return (null, parsed.Error);
        }

        // A record that parses may still hold a board the rules cannot rebuild (edited, cut short, another record).
        string? problem = SavedGameCheck.FindProblem(parsed.Value, _gameConfigs.BoardSize);
        return problem != null ? (null, problem) : (parsed.Value, null);
    }

    public void ClearLastSaveGameData()
    {
        Settings.DeleteKey(KEY_SAVE_GAME);
        Settings.Flush();
    }

    // A counter read from the store once, then kept; -1 until read.
    private int CachedInt(ref int cache, string key)
    {
        if (cache < 0)
        {
            cache = Settings.GetInt(key, 0);
        }

        return cache;
    }

    private void SetCachedInt(ref int cache, string key, int value)
    {
        if (value != CachedInt(ref cache, key))
        {
            cache = value;
            SetIntFlushed(key, value);
        }
    }

    private void SetIntFlushed(string key, int value)
    {
        Settings.SetInt(key, value);
        Settings.Flush();
    }

    private void SetStringFlushed(string key, string value)
    {
        Settings.SetString(key, value);
        Settings.Flush();
    }

    private long ReadLong(string key)
    {
        string text = Settings.GetString(key, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }

        // Only the setters write these keys; a damaged text counts as nothing scheduled or owed.
        Log.Warning($"[GameFlow] \"{key}\" holds \"{text}\", not a number; read as 0");
        return 0;
    }

    private void WriteLong(string key, long value) => SetStringFlushed(key, value.ToString(CultureInfo.InvariantCulture));
}
