namespace Exhibition.Net;

/// <summary>
/// How many more messages one connection may send: it starts with a full burst, earns messages back at a steady
/// rate up to that burst, and each message sent spends one. Times are seconds on the frame clock.
/// </summary>
public sealed class MessageAllowance(float perSecond, int burst)
{
    private double left = Math.Max(0, burst);
    private double? lastTime;

    /// <summary>Spends one message at <paramref name="now"/>; false (nothing spent) when none is left.</summary>
    public bool TrySpend(double now)
    {
        if (lastTime is { } last && now > last)
        {
            left = Math.Min(Math.Max(0, burst), left + ((now - last) * Math.Max(0, perSecond)));
        }

        lastTime = lastTime is { } previous ? Math.Max(previous, now) : now;
        if (left < 1)
        {
            return false;
        }

        left -= 1;
        return true;
    }
}
