using System.Globalization;

namespace Modules.Utilities;

/// <summary>
/// Wall-clock time stamps as whole seconds since the Unix epoch (the stored form), day
/// comparisons on UTC day numbers, and countdown texts.
/// </summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    public const int Hour_To_Second = 3600;
    public const int Day_To_Second = 86400;
    public const int Day_Seconds = 86400;
    public const int Day_Milliseconds = 86400000;

    private static TimeProvider clock = TimeProvider.System;

    /// <summary>Source of "now" and of the local time zone; tests move it with a fake.</summary>
    public static TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static long GetCurrentUTCSeconds() => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Milliseconds since the epoch. Taken straight from UTC: subtracting the epoch shifted to
    /// local time would be off by an hour whenever today's offset differs from 1970's.
    /// </summary>
    public static long GetCurrentUTCMilliSeconds() => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Milliseconds since the epoch of <paramref name="time"/>; a time without a kind is read
    /// as local time of <see cref="Clock"/>.
    /// </summary>
    public static long GetUTCMilliSecondsByDateTime(DateTime time)
    {
        var utc = time.Kind switch
        {
            DateTimeKind.Utc => time,
            DateTimeKind.Local => time.ToUniversalTime(),
            _ => TimeZoneInfo.ConvertTimeToUtc(time, Clock.LocalTimeZone),
        };
        return (long)(utc - Epoch).TotalMilliseconds;
    }

    /// <summary>The start of the next UTC day.</summary>
    public static long GetTomorrowUTCSeconds() => (GetCurrentUTCSeconds() / Day_Seconds + 1) * Day_Seconds;

    public static DateTime FromEpochSeconds(long totalSeconds) => Epoch.AddSeconds(totalSeconds);

    /// <summary>The date of a time stamp as yyyymmdd.</summary>
    public static int GetYMDDate(long totalSeconds)
    {
        var date = FromEpochSeconds(totalSeconds);
        return date.Year * 10000 + date.Month * 100 + date.Day;
    }

    public static bool IsSameDay(long day1, long day2) => day1 / Day_Seconds == day2 / Day_Seconds;

    public static bool IsToday(long dayToCompare) => IsSameDay(GetCurrentUTCSeconds(), dayToCompare);

    public static bool IsNextDay(long lastTime, long currentTime) =>
        !IsSameDay(lastTime, currentTime) && lastTime < currentTime;

    public static bool IsNextDay(long lastTime) => IsNextDay(lastTime, GetCurrentUTCSeconds());

    /// <summary>"25h 01m 01s" or "25:01:01"; hours are total hours, zero or less shows zeros.</summary>
    public static string FormatDurationHMS(double timeSpan, bool withUnit)
    {
        var span = ToSpan(Math.Max(0, timeSpan));
        var format = withUnit ? "{0:D2}h {1:D2}m {2:D2}s" : "{0:D2}:{1:D2}:{2:D2}";
        return string.Format(CultureInfo.InvariantCulture, format, TotalHours(span), span.Minutes, span.Seconds);
    }

    /// <summary>"62h 5m": total hours with group separators, then minutes.</summary>
    public static string FormatDurationHM(double timeSpan)
    {
        var span = ToSpan(timeSpan);
        return string.Format(CultureInfo.InvariantCulture, "{0:N0}h {1:N0}m", TotalHours(span), span.Minutes);
    }

    /// <summary>"62:05": total minutes, then seconds.</summary>
    public static string FormatDurationMS(double timeSpan)
    {
        var span = ToSpan(timeSpan);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Ticks / TimeSpan.TicksPerMinute, span.Seconds);
    }

    public static long HourToSeconds(double hour) => (long)(hour * Hour_To_Second);

    /// <summary>Computed in 64 bits, so day counts past 24855 do not wrap.</summary>
    public static long DayToSeconds(int day) => (long)day * Day_To_Second;

    private static long TotalHours(TimeSpan span) => span.Ticks / TimeSpan.TicksPerHour;

    /// <summary>Seconds to a span rounded to the nearest millisecond, so 59.9996 s shows as a full minute.</summary>
    private static TimeSpan ToSpan(double seconds) =>
        TimeSpan.FromMilliseconds(Math.Round(seconds * 1000, MidpointRounding.AwayFromZero));
}
