namespace Exhibition.Backend.Insights;

/// <summary>The time ranges the insights pages offer: the last hour, today (since local midnight) and everything.</summary>
public sealed record InsightRange(string Name, string Label, DateTimeOffset? From, DateTimeOffset To)
{
    public const string LastHour = "hour";
    public const string Today = "today";
    public const string All = "all";

    public static readonly IReadOnlyList<(string Name, string Label)> Choices = [(LastHour, "Last hour"), (Today, "Today"), (All, "All time")];

    /// <summary>The first minute the range holds, in minutes since 1970 (UTC); long.MinValue for everything.</summary>
    public long FromMinute => From is { } from ? UnixMinute(from) : long.MinValue;

    /// <summary>Reads the range parameter; a missing one is today, anything else unknown is refused.</summary>
    public static bool TryParse(string? text, TimeProvider clock, out InsightRange range)
    {
        var now = clock.GetUtcNow();
        var end = now.AddYears(100);
        switch (string.IsNullOrEmpty(text) ? Today : text)
        {
            case LastHour:
                range = new InsightRange(LastHour, "Last hour", now.AddHours(-1), end);
                return true;
            case Today:
                var local = TimeZoneInfo.ConvertTime(now, clock.LocalTimeZone);
                var midnight = new DateTimeOffset(local.Date, clock.LocalTimeZone.GetUtcOffset(local.Date));
                range = new InsightRange(Today, "Today", midnight.ToUniversalTime(), end);
                return true;
            case All:
                range = new InsightRange(All, "All time", null, end);
                return true;
            default:
                range = null!;
                return false;
        }
    }

    public static long UnixMinute(DateTimeOffset time) => (long)Math.Floor(time.ToUnixTimeSeconds() / 60.0);

    public static DateTimeOffset FromUnixMinute(long minute) => DateTimeOffset.FromUnixTimeSeconds(minute * 60);
}
