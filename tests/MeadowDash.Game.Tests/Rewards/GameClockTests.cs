namespace MeadowDash.Game.Tests.Rewards;

public sealed class GameClockTests
{
    /// <summary>Central Europe with summer time (last Sunday of March to last Sunday of October).</summary>
    private static TimeZoneInfo Berlin()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/Berlin", TimeSpan.FromHours(1), "Test/Berlin", "CET", "CEST", [rule]);
    }

    [Theory]
    [InlineData("2026-07-01T12:00:00", 2, "2026-07-01T10:00:00", "2026-07-01T12:00:00")] // set in winter to a summer day: summer time
    [InlineData("2026-12-24T18:30:00", 1, "2026-12-24T17:30:00", "2026-12-24T18:30:00")]
    [InlineData("2026-03-29T02:30:00", 2, "2026-03-29T01:30:00", "2026-03-29T03:30:00")] // skipped by the spring change: taken at standard time
    public void A_shifted_clock_uses_the_offset_of_the_shifted_date(string local, int offsetHours, string utc, string reads)
    {
        var clock = new GameClock(new ManualTimeProvider(new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero), Berlin()),
            DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        var now = clock.NowOffset;
        Assert.Equal(TimeSpan.FromHours(offsetHours), now.Offset);
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), now.UtcDateTime);
        var shown = DateTime.Parse(reads, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, clock.Now);
        // the daily bonus stores that instant and reads the same local time back
        Assert.True(DailyBonusDate.TryDecode(DailyBonusDate.EncodeNow(clock), clock.LocalTimeZone, out var back));
        Assert.Equal(shown, back);
    }

    [Theory]
    [InlineData("0001-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:59")]
    public void A_moment_the_clock_cannot_run_from_is_refused(string local)
    {
        var source = new ManualTimeProvider(new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero),
            TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameClock(source, DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(new DateTime(2026, 1, 15, 21, 0, 0), new GameClock(source).Now); // unshifted: the source's local time
    }
}
