namespace Exhibition.Networking.Core;

/// <summary>
/// A per-connection allowance of bytes and messages per second, refilled with the frame clock and holding
/// at most one second's worth. Spending past zero means the peer sends faster than any honest client.
/// </summary>
internal sealed class FloodBudget
{
    private double bytes;
    private double messages;
    private double lastRefill = double.NaN;

    public bool Exhausted => bytes < 0 || messages < 0;

    public void Refill(double now, int bytesPerSecond, int messagesPerSecond)
    {
        if (double.IsNaN(lastRefill))
        {
            bytes = bytesPerSecond;
            messages = messagesPerSecond;
        }
        else
        {
            var elapsed = Math.Max(0, now - lastRefill);
            bytes = Math.Min(bytesPerSecond, bytes + (elapsed * bytesPerSecond));
            messages = Math.Min(messagesPerSecond, messages + (elapsed * messagesPerSecond));
        }

        lastRefill = now;
    }

    public void SpendBytes(int count) => bytes -= count;

    public void SpendMessage() => messages -= 1;
}
