using System.Globalization;
using Exhibition.Config;
using Exhibition.Engine.Logging;

namespace Exhibition.Meetings;

/// <summary>
/// The one place meeting times are read, compared and shown. The back end writes them as wall-clock times
/// of the exhibition's time zone ("yyyy-MM-dd HH:mm:ss"); they are read with the invariant culture in that
/// zone and compared as instants with the time source's now, so a visitor in another zone or with another
/// device culture sees the same state. They are shown as the exhibition's wall-clock time with the date.
/// </summary>
public sealed class MeetingClock
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";
    public const string ShownFormat = "ddd d MMM HH:mm";
    public const string ShownHourFormat = "HH:mm";
    public const string ShownDateFormat = "ddd d MMM";
    public const string UnknownZoneFormat = "the exhibition's time zone \"{0}\" is not known on this machine; meeting times are read in {1}";

    private readonly TimeProvider time;

    public MeetingClock(TimeProvider time, TimeZoneInfo? zone = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
        Zone = zone ?? time.LocalTimeZone;
    }

    /// <summary>The clock of the exhibition named by the assets; no name means the machine's zone.</summary>
    public static MeetingClock For(TimeProvider time, Constants constants)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(constants);
        var name = constants.exhibitionTimeZone;
        if (string.IsNullOrWhiteSpace(name))
        {
            return new MeetingClock(time);
        }

        if (TimeZoneInfo.TryFindSystemTimeZoneById(name.Trim(), out var zone))
        {
            return new MeetingClock(time, zone);
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, UnknownZoneFormat, name, time.LocalTimeZone.Id));
        return new MeetingClock(time);
    }

    /// <summary>The exhibition's time zone, in which the back end's times are wall-clock times.</summary>
    public TimeZoneInfo Zone { get; }

    public DateTimeOffset Now => time.GetUtcNow();

    /// <summary>The instant of a back-end time; false for anything but the exact format.</summary>
    public bool TryParse(string? text, out DateTimeOffset instant)
    {
        instant = default;
        if (!TryParseWall(text, out var wall))
        {
            return false;
        }

        // A wall time skipped or repeated by a clock change takes the zone's standard offset.
        instant = new DateTimeOffset(wall, Zone.GetUtcOffset(wall));
        return true;
    }

    /// <summary>Start and end of a meeting, when both can be read and the end is not before the start.</summary>
    public bool TryGetSchedule(string? start, string? end, out MeetingSchedule schedule)
    {
        schedule = default;
        if (!TryParse(start, out var from) || !TryParse(end, out var to) || to < from)
        {
            return false;
        }

        schedule = new MeetingSchedule(from, to);
        return true;
    }

    /// <summary>A back-end time as the exhibition's wall-clock time with the date, or empty when it cannot be read.</summary>
    public static string Show(string? text) => TryParseWall(text, out var wall) ? wall.ToString(ShownFormat, CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>The hour over the date, for example "14:15" over "Mon 10 Jun", for narrow places; empty when it cannot be read.</summary>
    public static string ShowStacked(string? text) => TryParseWall(text, out var wall)
        ? wall.ToString(ShownHourFormat, CultureInfo.InvariantCulture) + "\n" + wall.ToString(ShownDateFormat, CultureInfo.InvariantCulture)
        : string.Empty;

    /// <summary>Start and end, for example "Mon 29 Jun 23:00 - 00:00"; empty when either cannot be read.</summary>
    public static string ShowSpan(string? start, string? end) => TryParseWall(start, out var from) && TryParseWall(end, out var to)
        ? from.ToString(ShownFormat, CultureInfo.InvariantCulture) + " - " + to.ToString(ShownHourFormat, CultureInfo.InvariantCulture)
        : string.Empty;

    private static bool TryParseWall(string? text, out DateTime wall)
    {
        wall = default;
        return text is not null && DateTime.TryParseExact(text.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out wall);
    }
}

/// <summary>A meeting's readable schedule: running from <see cref="Start"/> included to <see cref="End"/> excluded.</summary>
public readonly record struct MeetingSchedule(DateTimeOffset Start, DateTimeOffset End)
{
    public MeetingSate StateAt(DateTimeOffset now) => now < Start ? MeetingSate.Waiting : now < End ? MeetingSate.Running : MeetingSate.Ended;
}
