using System.Globalization;
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

/// <summary>A wall clock the test moves by hand, in a chosen zone.</summary>
internal sealed class WallClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>A zone at a fixed offset from UTC, without daylight saving.</summary>
    public static TimeZoneInfo Zone(string name, double hours) => TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromHours(hours), name, name);

    /// <summary>The instant a wall-clock time of <paramref name="zone"/> stands for.</summary>
    public static DateTimeOffset At(string wall, TimeZoneInfo zone)
    {
        var time = DateTime.ParseExact(wall, MeetingClock.Format, CultureInfo.InvariantCulture);
        return new DateTimeOffset(time, zone.GetUtcOffset(time));
    }
}
