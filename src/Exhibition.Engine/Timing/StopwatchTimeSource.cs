/*
 * Counts seconds from its own construction; the division is in double to keep fractions.
 */
using System.Diagnostics;

namespace Exhibition.Engine.Timing;

public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}
