namespace Timberline.Tests.Flow.Rating;

public sealed class RatingScheduleTests
{
    // Two hours east of UTC, so local and UTC days differ and a mix-up shows.
    private static readonly TimeSpan _offset = TimeSpan.FromHours(2);

    private readonly MemorySettingsStore _settings = new();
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

        schedule.ScheduleRatingTime(isTutorialFinished: false);

        long expected = Unix(LocalDay().AddHours(expectedHour));
        Assert.InRange(schedule.TimeNextRating, expected - 128, expected + 128);
        Assert.Equal(schedule.TimeNextRating, schedule.TimeFirstDayRating);
        Assert.False(schedule.ShouldShowRatingUI);
    }

    [Fact]
    public void ANewPlayersTimeIsRoundedLikeAFloat()
    {
        SetLocal(20);
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime(false);

        long exact = schedule.Now + RatingSchedule.MIN_DURATION_ASK_FOR_RATING;
        Assert.Equal((long)(float)exact, schedule.TimeNextRating);
    }

    [Fact]
    public void ANeverScheduledReturningPlayerIsDueAtOnce()
    {
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime(isTutorialFinished: true);

        Assert.Equal(schedule.Now, schedule.TimeNextRating);
        Assert.True(schedule.ShouldShowRatingUI);
        Assert.Equal(schedule.Now.ToString(System.Globalization.CultureInfo.InvariantCulture), _settings.GetString(RatingSchedule.KEY_TIME_NEXT_RATING));
    }

    [Fact]
    public void AScheduledPromptComesDueWhenItsTimeArrives()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime(false);
        long due = schedule.TimeNextRating;

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(due - 1).UtcDateTime;
        schedule.ScheduleRatingTime(true);
        Assert.False(schedule.ShouldShowRatingUI);

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(due).UtcDateTime;
        schedule.ScheduleRatingTime(true);
        Assert.True(schedule.ShouldShowRatingUI);
        Assert.Equal(due, schedule.TimeNextRating);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(12000, true)]
    public void TheFirstDayPromptNeedsFiveHundredWhileTheWindowIsOpen(int score, bool expected)
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime(false);

        Assert.Equal(expected, schedule.ShouldShowFirstDayRatingForScore(score));
    }

    [Fact]
    public void TheFirstDayWindowClosesAtItsEndAndAfterAnyDismissal()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime(false);
        long end = schedule.TimeFirstDayRating;

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end).UtcDateTime;
        Assert.True(schedule.ShouldShowFirstDayRatingForScore(500));
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end + 1).UtcDateTime;
        Assert.False(schedule.ShouldShowFirstDayRatingForScore(500));

        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end - 100).UtcDateTime;
        schedule.ScheduleForNextRating();
        Assert.Equal(-1, schedule.TimeFirstDayRating);
        Assert.Equal(schedule.Now + RatingSchedule.DURATION_NEXT_SCHEDULED_RATING, schedule.TimeNextRating);
        Assert.False(schedule.ShouldShowFirstDayRatingForScore(500));
    }

    [Fact]
    public void ARatedPlayerIsNeverAskedAgainAcrossLaunches()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime(true);
        schedule.DoneRating();
        Assert.Equal(1, _settings.GetInt(RatingSchedule.KEY_RATED));

        RatingSchedule relaunched = Loaded();
        relaunched.ScheduleRatingTime(true);
        _clock.Advance(TimeSpan.FromDays(30));
        relaunched.ScheduleRatingTime(true);

        Assert.True(relaunched.IsRated);
        Assert.False(relaunched.ShouldShowRatingUI);
        Assert.False(relaunched.TakeShowRatingUI(force: false));
        Assert.False(relaunched.ShouldShowFirstDayRatingForScore(1000));
    }

    [Fact]
    public void TheDueFlagIsUsedUpByTheFirstCheckAndForcingAlwaysShows()
    {
        RatingSchedule schedule = Loaded();
        schedule.ScheduleRatingTime(true);

        Assert.True(schedule.TakeShowRatingUI(false));
        Assert.False(schedule.TakeShowRatingUI(false));
        Assert.True(schedule.TakeShowRatingUI(true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    public void ADamagedTimeCountsAsNeverScheduled(string stored)
    {
        _settings.SetString(RatingSchedule.KEY_TIME_NEXT_RATING, stored);
        RatingSchedule schedule = Loaded();

        schedule.ScheduleRatingTime(true);

        Assert.True(schedule.ShouldShowRatingUI);
    }

    private RatingSchedule Loaded()
    {
        var schedule = new RatingSchedule(_settings, _clock);
        schedule.LoadRatingData();
        return schedule;
    }

    private DateTime LocalDay() => (_clock.UtcNow + _offset).Date;

    private void SetLocal(int hour) => _clock.UtcNow = DateTime.SpecifyKind(LocalDay().AddHours(hour) - _offset, DateTimeKind.Utc);

    private static long Unix(DateTime local) => new DateTimeOffset(DateTime.SpecifyKind(local - _offset, DateTimeKind.Utc)).ToUnixTimeSeconds();
}
