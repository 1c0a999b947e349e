using System.Text;
using Exhibition.Config;
using Exhibition.Stage;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// Adds up a floor's occupancy from one sample a second: each visitor's cell of the grid and the booth he stands
/// in. Only visitors count (role <see cref="ClientType.Client"/>; the load-test bots sign in as visitors):
/// assistants stand at their booths all day and administrators walk the hall on duty.
/// </summary>
public sealed class OccupancyRecorder
{
    private readonly OccupancyGrid grid;
    private readonly BoothAreas booths;
    private readonly BoothVisits visits = new();
    private readonly VisitorPseudonyms pseudonyms;
    private readonly int floor;
    /// <summary>A minute holds at most this many samples; a clock that ran a little fast does not make a 61st.</summary>
    public const int MaxSamples = 60;

    private long tick;
    private int samples;

    public OccupancyRecorder(HallLayout hall, int floor, VisitorPseudonyms? pseudonyms = null)
    {
        ArgumentNullException.ThrowIfNull(hall);
        grid = new OccupancyGrid(hall.bounds);
        booths = new BoothAreas(hall);
        this.pseudonyms = pseudonyms ?? new VisitorPseudonyms();
        this.floor = floor;
    }

    public OccupancyGrid Grid => grid;

    public BoothVisits Visits => visits;

    /// <summary>Seconds sampled since the last minute was taken.</summary>
    public int Samples => samples;

    public static bool Counts(Occupant occupant) => occupant.Role == (int)ClientType.Client;

    /// <summary>Takes one second's sample of the floor.</summary>
    public void Sample(IReadOnlyList<Occupant> occupants)
    {
        ArgumentNullException.ThrowIfNull(occupants);
        tick++;
        samples++;
        // An index loop: a foreach over the interface would allocate its enumerator every second.
        for (var i = 0; i < occupants.Count; i++)
        {
            var occupant = occupants[i];
            if (!Counts(occupant) || !grid.Add(occupant.Position))
            {
                continue;
            }

            visits.Add(tick, occupant.UserId, booths.PlaceAt(occupant.Position));
        }

        visits.EndSecond(tick);
    }

    /// <summary>The minute so far, under the given start, and a fresh minute after it; null when nothing was sampled.</summary>
    public OccupancyMinute? TakeMinute(DateTimeOffset start)
    {
        if (samples == 0)
        {
            return null;
        }

        var cells = new StringBuilder();
        grid.AppendRows(cells);
        var sampled = Math.Min(samples, MaxSamples);

        // Two visitors of a booth may share a pseudonym (rarely): the back end takes one entry per pseudonym.
        var presence = visits.Presence
            .GroupBy(p => (Location: Location(p.Key.Place), Visitor: pseudonyms.Of(Location(p.Key.Place), p.Key.UserId)))
            .Select(g => (g.Key.Location, g.Key.Visitor, Seconds: Math.Min(sampled, g.Sum(p => p.Value))))
            .OrderBy(p => p.Location).ThenBy(p => p.Visitor, StringComparer.Ordinal)
            .ToList();
        var ended = visits.Ended.Select(v => (Location(v.Place), v.Seconds)).OrderBy(v => v.Item1).ToList();
        var minute = new OccupancyMinute(start, sampled, cells.ToString(), presence, ended);
        grid.Clear();
        visits.TakeMinute();
        samples = 0;
        return minute;
    }

    private int Location(int place) => (floor * BoothTypes.FloorFactor) + place;
}
