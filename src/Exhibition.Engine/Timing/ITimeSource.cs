namespace Exhibition.Engine.Timing;

/// <summary>A monotonic clock in seconds. Programs use the stopwatch; tests step frames with fixed deltas instead.</summary>
public interface ITimeSource
{
    double Seconds { get; }
}
