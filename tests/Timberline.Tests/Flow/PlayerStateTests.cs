/*
 * Runs a single GameFlow component on a headless host whose settings store, clock and audio come
 * from the test, without the rest of the application's start. The tests set a property or call a
 * method and then look into the store for the value, the number of flushes or the keys that were
 * read and written. NewFlow puts a further component on the same host and store, which serves as a
 * restart: the caches are empty while the stored keys remain. CountingStore passes each call on to
 * a memory store and notes the keys used by the int and string methods.
 */
using Timberline.Sdk;

namespace Timberline.Tests.Flow;

/// <summary>The persisted player state on a bare flow: keys, defaults, caches and which writes reach the disk.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class PlayerStateTests : IDisposable
{
    private readonly CountingStore _store = new();
    /// <summary>
    /// Time moves only when a test advances it, so limits in seconds can be checked exactly.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc));
    private readonly EngineHost _host;
    private readonly HeadlessAudioBackend _audio = new();
    /// <summary>
    /// Not readonly, because tests that store a value first or act out a restart replace it with a
    /// fresh flow that has nothing cached.
    /// </summary>
    private GameFlow _flow;

    public PlayerStateTests()
    {
        _host = new HeadlessStage { Clock = _clock, Settings = _store, Audio = _audio }.Host();
        _flow = NewFlow();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AFreshInstallHasSoundAndVibrationOnAndNothingElse()
    {
        _flow.LoadPlayerSettings();

        Assert.True(_flow.IsSfxOn);
        Assert.True(_flow.IsVibrateOn);
        Assert.Null(_flow.LoadContinueGame());
        Assert.False(_flow.IsTutorialFinished);
        Assert.Equal(0, _flow.GamesToShowGoalText);
        Assert.Equal(0, _flow.GamesToDelayShowingAds);
        Assert.False(_flow.RequireWatchAds);
        // With no keys stored both advert switches read as on and the time as 180.
        Assert.Equal((true, true, 180), (_flow.InitWatchAd, _flow.MinimizeWatchAd, _flow.TimeMinimizedWatchAd));
        Assert.True(_flow.ActiveLogDifficult);
        Assert.Equal((0L, 0L), (_flow.TimeNextRating, _flow.TimeFirstDayRating));
    }

    [Fact]
    public void TheSoundSwitchWritesFlushedOnlyOnAChangeAndSetsTheVolumeEveryTime()
    {
        _flow.LoadPlayerSettings();
        _flow.PlaySfxTapButton();
        // The baseline is taken after loading and playing a sound, so the counts below cover the
        // switch alone.
        int flushes = _store.FlushCount;

        _flow.ToggleSfx();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _store.GetInt(GameFlow.KEY_SFX, -1));
        Assert.Equal(flushes + 1, _store.FlushCount);
        Assert.Equal(0f, _flow.AudioSource.Volume);

        // The switch is already off, so the same value again must not cost another flush.
        _flow.IsSfxOn = false;
        Assert.Equal(flushes + 1, _store.FlushCount);

        _flow.ToggleSfx();
        Assert.Equal(1, _store.GetInt(GameFlow.KEY_SFX, -1));
        Assert.Equal(1f, _flow.AudioSource.Volume);
    }

    [Fact]
    public void TheVibrationSwitchIsTheHapticsLibrarysGlobalSwitch()
    {
        _flow.LoadPlayerSettings();
        // The switch is read from the host's haptics and not from the flow, so a value that the
        // flow merely kept for itself would fail below.
        Assert.True(_host.Haptics().Enabled);

        _flow.ToggleVibrate();

        Assert.False(_host.Haptics().Enabled);
        Assert.Equal(0, _store.GetInt(GameFlow.KEY_VIBRATE, -1));
    }

    [Fact]
    public void TheCachedCountersReadTheirKeyOnceAndWriteOnlyChanges()
    {
        _store.SetInt(GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS, 2);
        // The key has to be stored before this flow is made and first asked, since the value is
        // read only once and then served from the cache.
        _flow = NewFlow();
        // Clearing after the flow is made leaves out whatever its creation read or wrote.
        _store.Reads.Clear();
        _store.Writes.Clear();

        Assert.Equal(2, _flow.GamesToDelayShowingAds);
        Assert.Equal(2, _flow.GamesToDelayShowingAds);
        _flow.GamesToDelayShowingAds = 2;
        // Taken between the two assignments: it must be 0 after setting 2 over 2, and the total
        // becomes 1 only once 1 replaces 2.
        int writes = _store.Writes.Count(k => k == GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS);
        _flow.GamesToDelayShowingAds = 1;

        // Counted before the GetInt at the end, which goes through the same noting store and would
        // add a read of its own.
        Assert.Equal(1, _store.Reads.Count(k => k == GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS));
        Assert.Equal(0, writes);
        Assert.Equal(1, _store.Writes.Count(k => k == GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS));
        Assert.Equal(1, _store.GetInt(GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS, -1));
    }

    [Fact]
    public void AnOwedAdvertLastsSixtySecondsAlsoAcrossARestart()
    {
        _flow.RequireWatchAds = true;
        // What is stored is the moment the debt ends, in Unix seconds, and not a flag. That is why
        // it can outlive a restart and still run out on time.
        long due = new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds() + 60;
        Assert.Equal(due.ToString(System.Globalization.CultureInfo.InvariantCulture), _store.GetString(GameFlow.KEY_REQUIRE_WATCH_ADS));

        _clock.AdvanceSeconds(59);
        // A new flow has no cached value, so the answer one second before the end must come from
        // the store.
        _flow = NewFlow();
        Assert.True(_flow.RequireWatchAds);

        // This reaches exactly 60 seconds, and the advert is no longer owed: the end moment itself
        // is outside the period.
        _clock.AdvanceSeconds(1);
        Assert.False(_flow.RequireWatchAds);

        _flow.RequireWatchAds = false;
        // Clearing the debt writes a zero and leaves the key in place.
        Assert.Equal("0", _store.GetString(GameFlow.KEY_REQUIRE_WATCH_ADS));
    }

    [Theory]
    [InlineData(GameFlow.KEY_REQUIRE_WATCH_ADS)]
    [InlineData(GameFlow.KEY_TIME_NEXT_RATING)]
    [InlineData(GameFlow.KEY_TIME_FIRST_DAY_RATING)]
    public void ATimeKeyThatIsNotANumberReadsAsZeroWithAWarning(string key)
    {
        // The text begins with digits, so a reader that stopped at the first bad character would
        // give 12. The whole text has to be a number, or the result is zero.
        _store.SetString(key, "12x");
        _flow = NewFlow();
        using LogCapture log = Log.Capture();

        // Reading the property is what parses the text and warns, so it has to happen while the
        // log is being captured.
        long value = key switch
        {
            GameFlow.KEY_REQUIRE_WATCH_ADS => _flow.RequireWatchAdsTimestamp,
            GameFlow.KEY_TIME_NEXT_RATING => _flow.TimeNextRating,
            _ => _flow.TimeFirstDayRating,
        };

        Assert.Equal(0, value);
        Assert.Contains(log.Warnings, w => w.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedGameIsWrittenFlushedReadBackAndDeletedFlushed()
    {
        GamePlayData game = SavedGame();
        int flushes = _store.FlushCount;

        _flow.SaveGame(game);
        Assert.Equal(flushes + 1, _store.FlushCount);
        GamePlayData? read = _flow.LoadContinueGame();

        Assert.NotNull(read);
        // The two games are different objects, so they are compared by their JSON, which covers
        // everything that is saved.
        Assert.Equal(JsonObjectSerializer.ToJson(game, GameRecords.Default), JsonObjectSerializer.ToJson(read, GameRecords.Default));
        Assert.True(_store.HasKey(GameFlow.KEY_SAVE_GAME));

        _flow.ClearLastSaveGameData();
        Assert.False(_store.HasKey(GameFlow.KEY_SAVE_GAME));
        // One flush for saving and one for deleting; loading in between adds none.
        Assert.Equal(flushes + 2, _store.FlushCount);
    }

    /// <summary>
    /// Pairs a stored text with a label for its fault. The first rows fail as JSON or as a record,
    /// the later ones parse but break a rule of play: counts of 2 and 1 call for three cells where
    /// only one is given, for example.
    /// </summary>
    public static TheoryData<string, string> BrokenSavedGames() => new()
    {
        { "{\"CurrentTurn\":3,", "does not parse" },
        { "[1,2,3]", "not a record" },
        { "{\"BoardData\":{\"ColumnCounts\":[2,1],\"Cells\":[1]}}", "cells and counts disagree" },
        { "{\"BoardData\":{\"ColumnCounts\":[1,1,1],\"Cells\":[1,2,3]},\"AvailableColors\":[1,2,3],\"CurrentColors\":[1,2,3]}", "three columns for a board of nine" },
        { "{\"BoardData\":{\"ColumnCounts\":[1,1,1,1,1,1,1,1,1],\"Cells\":[1,2,3,1,2,3,1,2,3]},\"AvailableColors\":[],\"CurrentColors\":[1]}", "no colours in play" },
        { "{\"BoardData\":{\"ColumnCounts\":[1,1,1,1,1,1,1,1,1],\"Cells\":[1,2,3,1,2,3,1,2,3]},\"AvailableColors\":[1,9],\"CurrentColors\":[1]}", "a colour that does not exist" },
    };

    [Theory]
    [MemberData(nameof(BrokenSavedGames))]
    public void ASavedGameThatCannotBePlayedIsNotContinuedAndStaysStored(string text, string what)
    {
        _store.SetString(GameFlow.KEY_SAVE_GAME, text);
        using LogCapture log = Log.Capture();

        Assert.Null(_flow.LoadContinueGame());

        Assert.Contains(log.Warnings, w => w.Message.StartsWith("Load continue game with error: ", StringComparison.Ordinal));
        // Refusing the game must not delete or rewrite it: the text stays as it was until
        // something else saves or clears.
        Assert.Equal(text, _store.GetString(GameFlow.KEY_SAVE_GAME));
        // The label is there to name the case in the test results; this check only gives the
        // parameter a use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void TheRemoteSwitchesAreNotFlushedButTheRuleRecordAndLogSwitchAre()
    {
        int flushes = _store.FlushCount;
        _flow.InitWatchAd = false;
        _flow.MinimizeWatchAd = false;
        _flow.TimeMinimizedWatchAd = 30;
        Assert.Equal(flushes, _store.FlushCount);

        _flow.StringGameConfig = "{}";
        _flow.ActiveLogDifficult = false;
        _flow.Done1stFetchedRemoteConfigs = true;
        // Three setters, three flushes: each of these writes reaches the disk on its own.
        Assert.Equal(flushes + 3, _store.FlushCount);
        // The values set without a flush can still be read from the store at once, with false kept
        // as 0.
        Assert.Equal((0, 0, 30), (_store.GetInt(GameFlow.KEY_INIT_WATCH_AD), _store.GetInt(GameFlow.KEY_MINIMIZE_WATCH_AD), _store.GetInt(GameFlow.KEY_TIME_MINIMIZE_WATCH_AD)));
    }

    /// <summary>
    /// A game that passes the checks the broken ones fail: nine columns, colours in play, and
    /// counts of 2+1+0+1+3+0+1+1+2 = 11 that match the eleven cells.
    /// </summary>
    private static GamePlayData SavedGame() => new()
    {
        CurrentTurn = 7,
        Score = 240,
        TurnGenAddNewColor = 8,
        BoardData = new BoardData
        {
            ColumnCounts = [2, 1, 0, 1, 3, 0, 1, 1, 2],
            Cells = [CellColor.Red, CellColor.Blue, CellColor.Green, CellColor.Red, CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Blue, CellColor.Green, CellColor.Red, CellColor.Blue],
        },
        HandCells = [CellColor.Red, CellColor.Green],
        AvailableColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
        CurrentColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
        ResultData = new ResultData { TimeSpent = 31f, Streak = 1 },
    };

    /// <summary>
    /// Uses the shared host, and so the same store and clock. The earlier flow object is not
    /// removed.
    /// </summary>
    private GameFlow NewFlow() => new SceneObject(_host, "GameFlow").AddComponent<GameFlow>();

    /// <summary>A store that notes which keys are read and written.</summary>
    private sealed class CountingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();

        public List<string> Reads { get; } = [];

        public List<string> Writes { get; } = [];

        public int FlushCount => _inner.FlushCount;

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0)
        {
            // Noted before the value is fetched and without removing repeats, so a second read of
            // the same key shows up as a second entry.
            Reads.Add(key);
            return _inner.GetInt(key, defaultValue);
        }

        /// <summary>
        /// Floats are passed on without being noted, as are key checks and deletions, so the two
        /// lists say nothing about them.
        /// </summary>
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "")
        {
            Reads.Add(key);
            return _inner.GetString(key, defaultValue);
        }

        public void SetInt(string key, int value)
        {
            Writes.Add(key);
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value)
        {
            Writes.Add(key);
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Flush() => _inner.Flush();
    }
}
