namespace Exhibition.Networking.Core;

/// <summary>
/// Where a peer's sample times fall on the server's clock: the peer's time plus the smallest gap yet seen between a
/// sample's arrival and its time (the trip without the waits). The gap creeps up slowly so clocks that run apart are
/// followed, and a gap that jumps by more than a second (a peer that stalled) is taken as the new one.
/// </summary>
internal sealed class OwnerClock
{
    /// <summary>Seconds the gap may grow per second of samples.</summary>
    public const double Creep = 0.001;

    /// <summary>A gap this much larger than the one held replaces it at once.</summary>
    public const double Jump = 1.0;

    private double gap = double.NaN;
    private double lastArrival;

    public double ToServer(double peerTime, double arrival)
    {
        var seen = arrival - peerTime;
        if (double.IsNaN(gap) || seen < gap || seen - gap > Jump)
        {
            gap = seen;
        }
        else
        {
            gap = Math.Min(seen, gap + (Creep * Math.Max(0, arrival - lastArrival)));
        }

        lastArrival = arrival;
        return peerTime + gap;
    }
}
