using System.Globalization;

/// <summary>
/// When the rating prompt is due. A new player is asked no earlier than the next local midnight and no earlier
/// than six hours after scheduling, with a first-day chance for a good score until then; every dismissal asks
/// again two days later; once the player has gone to the store, never again. The three keys it keeps are
/// "RATED", "TIME_NEXT_RATING" and "TIME_FIRST_DAY_RATING", times as Unix seconds in decimal text.
/// </summary>
public sealed class RatingSchedule
{
    public const string KEY_RATED = "RATED";
    public const string KEY_TIME_NEXT_RATING = "TIME_NEXT_RATING";
    public const string KEY_TIME_FIRST_DAY_RATING = "TIME_FIRST_DAY_RATING";

    public const int HIGHSCORE_FIRST_DAY_RATING = 500;
    public const long MIN_DURATION_ASK_FOR_RATING = 21600;
    public const long DURATION_NEXT_SCHEDULED_RATING = 172800;

    private readonly ISettingsStore _settings;
    private readonly IClock _clock;
    private bool _isRated;
    private bool _shouldShowRatingUI;

    public RatingSchedule(ISettingsStore settings, IClock clock)
    {
        _settings = settings;
        _clock = clock;
    }

    /// <summary>The cached rated flag; <see cref="LoadRatingData"/> reads it from the store.</summary>
    public bool IsRated
    {
        get => _isRated;
        set
        {
            if (value == _isRated)
            {
                return;
            }

            _isRated = value;
            _settings.SetInt(KEY_RATED, value ? 1 : 0);
            _settings.Flush();
        }
    }

    /// <summary>When the prompt is due, in Unix seconds; 0 when it was never scheduled.</summary>
    public long TimeNextRating
    {
        get => ReadSeconds(KEY_TIME_NEXT_RATING);
        set => WriteSeconds(KEY_TIME_NEXT_RATING, value);
    }

    /// <summary>The end of the first-day window in Unix seconds; −1 once the player has been asked.</summary>
    public long TimeFirstDayRating
    {
        get => ReadSeconds(KEY_TIME_FIRST_DAY_RATING);
        set => WriteSeconds(KEY_TIME_FIRST_DAY_RATING, value);
    }

    /// <summary>Whether the last <see cref="ScheduleRatingTime"/> found the prompt due.</summary>
    public bool ShouldShowRatingUI => _shouldShowRatingUI;

    public long Now => new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds();

    /// <summary>The start of tomorrow in local time, as Unix seconds.</summary>
    public long NextMidnight
    {
        get
        {
            DateTime local = _clock.Now;
            return Now + (long)Math.Round((local.Date.AddDays(1) - local).TotalSeconds);
        }
    }

    public void LoadRatingData() => _isRated = _settings.GetInt(KEY_RATED, 0) > 0;

    public void ScheduleRatingTime(bool isTutorialFinished)
    {
        if (_isRated)
        {
            return;
        }

        long now = Now;
        if (!isTutorialFinished)
        {
            // Compared as single-precision floats, so the time is rounded to the float's step (128 s today).
            long t = (long)MathF.Max(NextMidnight, now + MIN_DURATION_ASK_FOR_RATING);
            TimeNextRating = t;
            TimeFirstDayRating = t;
        }
        else if (TimeNextRating == 0)
        {
            TimeNextRating = now;
        }

        long next = TimeNextRating;
        _shouldShowRatingUI = next > 0 && now >= next;
    }

    public bool ShouldShowFirstDayRatingForScore(int score)
    {
        if (_isRated || score < HIGHSCORE_FIRST_DAY_RATING)
        {
            return false;
        }

        long firstDay = TimeFirstDayRating;
        return firstDay > 0 && firstDay >= Now;
    }

    /// <summary>Whether the prompt should open now (forced or due); a true answer uses up the due flag.</summary>
    public bool TakeShowRatingUI(bool force)
    {
        if (!force && !_shouldShowRatingUI)
        {
            return false;
        }

        _shouldShowRatingUI = false;
        return true;
    }

    public void DoneRating() => IsRated = true;

    public void ScheduleForNextRating()
    {
        TimeNextRating = Now + DURATION_NEXT_SCHEDULED_RATING;
        TimeFirstDayRating = -1;
    }

    // Text that is not a number counts as never scheduled, so a damaged key asks again rather than never.
    private long ReadSeconds(string key) =>
        long.TryParse(_settings.GetString(key, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;

    private void WriteSeconds(string key, long value)
    {
        _settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        _settings.Flush();
    }
}
