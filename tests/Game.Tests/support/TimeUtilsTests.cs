/*
 * Checks duration texts, day arithmetic, epoch conversions and clock readings in TimeUtils. The
 * constructor puts a fake time provider into the static TimeUtils.Clock and Dispose puts the
 * system one back, so the clock tests set or advance the fake and then read through TimeUtils.
 * xUnit builds a new instance for each test case, which gives each a fresh clock.
 */
using Microsoft.Extensions.Time.Testing;
using Modules.Utilities;

namespace Game.Tests.Support;

/// <summary>
/// TimeUtils.Clock is shared by the whole process; the common collection keeps the other tests in
/// it from reading the fake at the same time.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class TimeUtilsTests : IDisposable
{
    private readonly FakeTimeProvider clock = new();

    public TimeUtilsTests() => TimeUtils.Clock = clock;

    public void Dispose() => TimeUtils.Clock = TimeProvider.System;

    /// <summary>
    /// Seconds are rounded before being cut down: 59.9996 shows as 01:00 but 59.9994 as 00:59.
    /// Minutes run past 60 where there is no hour part (3725 = 62 * 60 + 5), hours run past 24, and
    /// a negative duration shows as zero.
    /// </summary>
    [Theory]
    [InlineData("MS", 75, "01:15")]
    [InlineData("MS", 3725, "62:05")]
    [InlineData("MS", 59.9996, "01:00")]
    [InlineData("MS", 59.9994, "00:59")]
    [InlineData("HMS", 90061, "25h 01m 01s")]
    [InlineData("HMS-plain", 90061, "25:01:01")]
    [InlineData("HMS-plain", -5, "00:00:00")]
    [InlineData("HMS-plain", 3599.9996, "01:00:00")]
    [InlineData("HM", 223500, "62h 5m")]
    [InlineData("HM", 4442460, "1,234h 1m")]
    public void DurationTexts(string form, double seconds, string expected)
    {
        var text = form switch
        {
            "MS" => TimeUtils.FormatDurationMS(seconds),
            "HMS" => TimeUtils.FormatDurationHMS(seconds, true),
            "HMS-plain" => TimeUtils.FormatDurationHMS(seconds, false),
            _ => TimeUtils.FormatDurationHM(seconds),
        };
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Days are whole blocks of 86400 s: 86399 falls in day 0 and 86400 in day 1. IsNextDay accepts
    /// a later day even when it is not adjacent, as the three-day gap shows.
    /// </summary>
    [Theory]
    [InlineData(86399, 0, true, false)]
    [InlineData(86400, 86399, false, false)]   // later first: not the next day
    [InlineData(86399, 86400, false, true)]
    [InlineData(0, 3 * 86400, false, true)]
    public void DayComparisons(long first, long second, bool sameDay, bool nextDay)
    {
        Assert.Equal(sameDay, TimeUtils.IsSameDay(first, second));
        Assert.Equal(nextDay, TimeUtils.IsNextDay(first, second));
    }

    [Theory]
    [InlineData(0, 19700101)]
    [InlineData(1709251199, 20240229)]   // 23:59:59 on a leap day
    [InlineData(1709251200, 20240301)]
    public void YMDDate(long seconds, int expected) => Assert.Equal(expected, TimeUtils.GetYMDDate(seconds));

    [Fact]
    public void ClockReadingsFollowTheProvider()
    {
        // The extra 600 ms must be dropped, not rounded up into the next day.
        var lastSecondOfDay = new DateTimeOffset(2024, 3, 10, 23, 59, 59, 600, TimeSpan.Zero);
        clock.SetUtcNow(lastSecondOfDay);
        long now = lastSecondOfDay.ToUnixTimeSeconds();

        Assert.Equal(now, TimeUtils.GetCurrentUTCSeconds());
        Assert.Equal(now + 1, TimeUtils.GetTomorrowUTCSeconds());
        // now - 86399 is exactly midnight, the first second of the same day; one second earlier
        // belongs to the day before.
        Assert.True(TimeUtils.IsToday(now - 86399));
        Assert.True(TimeUtils.IsNextDay(now - 86400));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(TimeUtils.IsToday(now));
        Assert.True(TimeUtils.IsNextDay(now));
        Assert.Equal(new DateTime(2024, 3, 10, 23, 59, 59), TimeUtils.FromEpochSeconds(now));
    }

    [SkippableFact]
    public void MillisecondsSinceEpochIgnoreTheLocalOffsetOf1970()
    {
        // London kept UTC+1 all through 1970 but is on UTC+0 in January: shifting the epoch to
        // local time would put every reading an hour out.
        TimeZoneInfo london;
        try { london = TimeZoneInfo.FindSystemTimeZoneById("Europe/London"); }
        catch (TimeZoneNotFoundException) { throw new SkipException("no time zone data"); }
        clock.SetLocalTimeZone(london);
        var winterNoon = new DateTimeOffset(2024, 1, 15, 12, 0, 0, 250, TimeSpan.Zero);
        clock.SetUtcNow(winterNoon);

        Assert.Equal(winterNoon.ToUnixTimeMilliseconds(), TimeUtils.GetCurrentUTCMilliSeconds());

        // A time without a kind is read as local time; summer local noon is 11:00 UTC.
        var summerLocal = new DateTime(2024, 7, 15, 12, 0, 0, DateTimeKind.Unspecified);
        Assert.Equal(new DateTimeOffset(2024, 7, 15, 11, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            TimeUtils.GetUTCMilliSecondsByDateTime(summerLocal));
        // UtcDateTime carries the UTC kind, so no local offset is applied, and the 250 ms must
        // remain.
        Assert.Equal(winterNoon.ToUnixTimeMilliseconds(),
            TimeUtils.GetUTCMilliSecondsByDateTime(winterNoon.UtcDateTime));
    }

    [Fact]
    public void UnitConversions()
    {
        Assert.Equal(5400, TimeUtils.HourToSeconds(1.5));
        Assert.Equal(2147558400L, TimeUtils.DayToSeconds(24856));   // past the 32-bit limit
        Assert.Throws<ArgumentNullException>(() => TimeUtils.Clock = null!);
    }
}
