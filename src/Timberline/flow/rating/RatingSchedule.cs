/// <summary>
/// When the rating prompt is due. A new player is asked no earlier than the next local midnight and no earlier
/// than six hours after scheduling, with a first-day chance for a good score until then; every dismissal asks
/// again two days later; once the player has gone to the store, never again.
/// </summary>
public sealed class RatingSchedule
{
    public const int HIGHSCORE_FIRST_DAY_RATING = 500;
    public const long MIN_DURATION_ASK_FOR_RATING = 21600;
    public const long DURATION_NEXT_SCHEDULED_RATING = 172800;

    private readonly IRatingState _state;
    private readonly IClock _clock;
    private bool _shouldShowRatingUI;

    public RatingSchedule(IRatingState state, IClock clock)
    {
        _state = state;
        _clock = clock;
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

    public void ScheduleRatingTime()
    {
        if (_state.IsRated)
        {
            return;
        }

        long now = Now;
        if (!_state.IsTutorialFinished)
        {
            // Compared as single-precision floats, so the time is rounded to the float's step (128 s today).
            long t = (long)MathF.Max(NextMidnight, now + MIN_DURATION_ASK_FOR_RATING);
            _state.TimeNextRating = t;
            _state.TimeFirstDayRating = t;
        }
        else if (_state.TimeNextRating == 0)
        {
            _state.TimeNextRating = now;
        }

        long next = _state.TimeNextRating;
        _shouldShowRatingUI = next > 0 && now >= next;
    }

    public bool ShouldShowFirstDayRatingForScore(int score)
    {
        if (_state.IsRated || score < HIGHSCORE_FIRST_DAY_RATING)
        {
            return false;
        }

        long firstDay = _state.TimeFirstDayRating;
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

    public void DoneRating() => _state.IsRated = true;

    public void ScheduleForNextRating()
    {
        _state.TimeNextRating = Now + DURATION_NEXT_SCHEDULED_RATING;
        _state.TimeFirstDayRating = -1;
    }
}
