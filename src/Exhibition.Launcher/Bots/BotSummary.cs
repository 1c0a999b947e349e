/*
 * Formats the closing line of a bot run from totals the swarm has already gathered, and holds the
 * percentile helper the swarm calls to get the ping figures before it builds the record.
 */
using System.Globalization;

namespace Exhibition.Launcher.Bots;

/// <summary>The one line a bot run ends with.</summary>
public sealed record BotSummary(int Count, int Connected, int Spawned, int Refused, int Failed, double? PingMedianMs, double? PingP99Ms, int? ServerUserCount, long PositionUpdates, double Seconds, double? WalkedMetres = null, double? OfferedPerBot = null, int? Rejoins = null)
{
    /// <summary>
    /// Nearest-rank percentile: returns a measured value, never an interpolated one, so the list
    /// must already be in ascending order.
    /// </summary>
    public static double? Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return null;
        }

        // With 10 values, 0.5 gives index 4 and 0.99 gives index 9, the largest.
        var index = (int)Math.Ceiling(fraction * sorted.Count) - 1;
        // A fraction of 0 would give index -1.
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string Ms(double? value) => value is { } v ? v.ToString("0.0", c) + " ms" : "n/a";
        // A cancelled run reports 0 seconds, which must not be divided by.
        var rate = Seconds > 0 ? (PositionUpdates / Seconds).ToString("0", c) : "0";
        return string.Create(c, $"bots: {Count} started, {Connected} connected, {Spawned} spawned, {Refused} refused, {Failed} failed; ping median {Ms(PingMedianMs)}, p99 {Ms(PingP99Ms)}; server user count {(ServerUserCount?.ToString(c) ?? "n/a")}; position updates received {PositionUpdates} in {Seconds:0.0} s ({rate}/s){(OfferedPerBot is { } offered ? "; offered " + offered.ToString("0.0", c) + " position updates/s per walking bot" : string.Empty)}{(Rejoins is { } rejoins ? "; rejoined " + rejoins.ToString(c) + " times" : string.Empty)}{(WalkedMetres is { } walked ? "; own avatars walked " + walked.ToString("0", c) + " m" : string.Empty)}");
    }
}
