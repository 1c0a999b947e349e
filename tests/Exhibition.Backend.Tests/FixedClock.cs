namespace Exhibition.Backend.Tests;

/// <summary>A clock standing at a chosen instant, in UTC, so seeded times are known to the test.</summary>
public sealed class FixedClock : TimeProvider
{
    public FixedClock(DateTimeOffset now)
    {
        Now = now;
    }

    public DateTimeOffset Now { get; set; }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;
}
