using System.Globalization;
using Exhibition.Web;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// One minute of a floor's occupancy as it is posted: the minute's start (UTC), the seconds sampled, the heat
/// cells in rows, and per booth location the visitors' seconds under pseudonyms and the visits that ended, each
/// booth's entries in one list after its location so a busy minute stays small.
/// Only totals leave the server: no position of anybody and no user id.
/// </summary>
public sealed record OccupancyMinute(DateTimeOffset Start, int Samples, string Cells, IReadOnlyList<(int Location, string Visitor, int Seconds)> Presence, IReadOnlyList<(int Location, int Seconds)> Visits)
{
    public const string MinuteFormat = "yyyy-MM-dd'T'HH:mm':00Z'";

    public FormFields ToForm() => new()
    {
        { "minute", Start.UtcDateTime.ToString(MinuteFormat, CultureInfo.InvariantCulture) },
        { "samples", Samples.ToString(CultureInfo.InvariantCulture) },
        { "cells", Cells },
        { "presence", string.Join(' ', Presence.GroupBy(p => p.Location).Select(g => N(g.Key) + string.Concat(g.Select(p => "_" + p.Visitor + "_" + N(p.Seconds))))) },
        { "visits", string.Join(' ', Visits.GroupBy(v => v.Location).Select(g => N(g.Key) + string.Concat(g.Select(v => "_" + N(v.Seconds))))) },
    };

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
