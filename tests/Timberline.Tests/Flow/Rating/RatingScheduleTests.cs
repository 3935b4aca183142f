/*
 * Checks when the rating prompt falls due, how long the first-day window stays open, and what a
 * dismissal or a rating leaves in the stored times. Each test puts a RatingSchedule over the
 * shared State and ManualClock, moves the clock, calls ScheduleRatingTime and reads both the
 * schedule's answers and the State. The due flag is checked after a fresh ScheduleRatingTime call,
 * while the first-day check follows the clock without one. xUnit makes a new instance per test
 * case, so state and clock start afresh.
 */
namespace Timberline.Tests.Flow.Rating;

public sealed class RatingScheduleTests
{
    // Two hours east of UTC, so local and UTC days differ and a mix-up shows.
    private static readonly TimeSpan _offset = TimeSpan.FromHours(2);

    private readonly State _state = new();
    /// <summary>
    /// This is local noon, so a test that never calls SetLocal has midnight twelve hours ahead,
    /// beyond the six-hour minimum.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc), _offset);

    [Theory]
    [InlineData(20, 26)] // midnight is four hours away: six hours from now wins, 02:00 the next morning
    [InlineData(14, 24)] // midnight is ten hours away and wins
    [InlineData(18, 24)] // exactly six hours: the two agree
    [InlineData(0, 24)]
    public void ANewPlayerIsDueAtTheLaterOfMidnightAndSixHours(int localHour, int expectedHour)
    {
        SetLocal(localHour);
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime();

        long expected = Unix(LocalDay().AddHours(expectedHour));
        // The stored time has passed through a float. Unix seconds for 2026 lie between 2^30 and
        // 2^31, where neighbouring floats are 128 apart, so the value can be off by up to 64
        // seconds.
        Assert.InRange(_state.TimeNextRating, expected - 128, expected + 128);
        Assert.Equal(_state.TimeNextRating, _state.TimeFirstDayRating);
        Assert.False(schedule.ShouldShowRatingUI);
    }

    [Fact]
    public void ANewPlayersTimeIsRoundedLikeAFloat()
    {
        SetLocal(20);
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime();

        // At 20:00 the six-hour rule beats midnight, so the unrounded time is simply now plus the
        // minimum.
        long exact = schedule.Now + RatingSchedule.MIN_DURATION_ASK_FOR_RATING;
        Assert.Equal((long)(float)exact, _state.TimeNextRating);
    }

    [Fact]
    public void ANeverScheduledReturningPlayerIsDueAtOnce()
    {
        // A finished tutorial together with a next time still at zero is what marks this player as
        // returning but never scheduled.
        _state.IsTutorialFinished = true;
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime();

        Assert.Equal(schedule.Now, _state.TimeNextRating);
        Assert.True(schedule.ShouldShowRatingUI);
    }

    [Fact]
    public void AScheduledPromptComesDueWhenItsTimeArrives()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime();
        long due = _state.TimeNextRating;

        // Set only after the first scheduling; with no time stored yet, a finished tutorial would
        // have made the prompt due at once.
        _state.IsTutorialFinished = true;
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(due - 1).UtcDateTime;
        schedule.ScheduleRatingTime();
        Assert.False(schedule.ShouldShowRatingUI);

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(due).UtcDateTime;
        schedule.ScheduleRatingTime();
        Assert.True(schedule.ShouldShowRatingUI);
        // Scheduling again leaves a time that is already stored untouched.
        Assert.Equal(due, _state.TimeNextRating);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(12000, true)]
    public void TheFirstDayPromptNeedsFiveHundredWhileTheWindowIsOpen(int score, bool expected)
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime();

        Assert.Equal(expected, schedule.ShouldShowFirstDayRatingForScore(score));
    }

    [Fact]
    public void TheFirstDayWindowClosesAtItsEndAndAfterAnyDismissal()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime();
        long end = _state.TimeFirstDayRating;

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end).UtcDateTime;
        Assert.True(schedule.ShouldShowFirstDayRatingForScore(500));
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end + 1).UtcDateTime;
        Assert.False(schedule.ShouldShowFirstDayRatingForScore(500));

        // Back inside the window, so the refusal below can only come from the dismissal and not
        // from the clock.
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end - 100).UtcDateTime;
        schedule.ScheduleForNextRating();
        Assert.Equal(-1, _state.TimeFirstDayRating);
        Assert.Equal(schedule.Now + RatingSchedule.DURATION_NEXT_SCHEDULED_RATING, _state.TimeNextRating);
        Assert.False(schedule.ShouldShowFirstDayRatingForScore(500));
    }

    [Fact]
    public void ARatedPlayerIsNeverAskedAgain()
    {
        _state.IsTutorialFinished = true;
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime();
        schedule.DoneRating();
        Assert.True(_state.IsRated);

        // A second schedule over the same State acts as a relaunch: only what was stored carries
        // over.
        RatingSchedule relaunched = Loaded();
        _clock.Advance(TimeSpan.FromDays(30));
        relaunched.ScheduleRatingTime();

        Assert.False(relaunched.ShouldShowRatingUI);
        Assert.False(relaunched.TakeShowRatingUI(force: false));
        Assert.False(relaunched.ShouldShowFirstDayRatingForScore(1000));
    }

    [Fact]
    public void TheDueFlagIsUsedUpByTheFirstCheckAndForcingAlwaysShows()
    {
        _state.IsTutorialFinished = true;
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime();

        Assert.True(schedule.TakeShowRatingUI(false));
        Assert.False(schedule.TakeShowRatingUI(false));
        // Forcing shows the prompt even though the flag was used up two lines earlier.
        Assert.True(schedule.TakeShowRatingUI(true));
    }

    private RatingSchedule Loaded() => new(_state, _clock);

    private DateTime LocalDay() => (_clock.UtcNow + _offset).Date;

    /// <summary>
    /// Stays on the current local day: hour 0 becomes 22:00 UTC of the day before.
    /// </summary>
    private void SetLocal(int hour) => _clock.UtcNow = DateTime.SpecifyKind(LocalDay().AddHours(hour) - _offset, DateTimeKind.Utc);

    /// <summary>
    /// The kind must be UTC, since DateTimeOffset reads an unspecified DateTime in the machine's
    /// own zone.
    /// </summary>
    private static long Unix(DateTime local) => new DateTimeOffset(DateTime.SpecifyKind(local - _offset, DateTimeKind.Utc)).ToUnixTimeSeconds();

    private sealed class State : IRatingState
    {
        public bool IsRated { get; set; }

        public long TimeNextRating { get; set; }

        public long TimeFirstDayRating { get; set; }

        public bool IsTutorialFinished { get; set; }
    }
}
