namespace Exhibition.Net.Occupancy;

/// <summary>
/// Who is at which booth, second by second: the seconds each visitor spends at each booth in the current minute,
/// and visits, a stay at one booth that ends when the visitor has been away from it for <see cref="Grace"/>
/// seconds (stepping out for a moment is the same visit) or has moved to another booth.
/// </summary>
public sealed class BoothVisits
{
    /// <summary>Seconds away from the booth after which a visit is over.</summary>
    public const int Grace = 10;

    private readonly Dictionary<int, Visit> current = [];
    private readonly Dictionary<(int Place, int UserId), int> presence = [];
    private readonly List<(int Place, int Seconds)> ended = [];
    private readonly List<int> leaving = [];

    /// <summary>The seconds each visitor spent at each booth since the last <see cref="TakeMinute"/>.</summary>
    public IReadOnlyDictionary<(int Place, int UserId), int> Presence => presence;

    /// <summary>Visits that ended since the last <see cref="TakeMinute"/>, with their length in seconds at the booth.</summary>
    public IReadOnlyList<(int Place, int Seconds)> Ended => ended;

    /// <summary>Visits going on now.</summary>
    public int Ongoing => current.Count;

    /// <summary>One visitor at sampling second <paramref name="tick"/>, at booth <paramref name="place"/> (0 in the aisles).</summary>
    public void Add(long tick, int userId, int place)
    {
        if (place == 0)
        {
            return;
        }

        presence[(place, userId)] = presence.GetValueOrDefault((place, userId)) + 1;
        if (current.TryGetValue(userId, out var visit) && visit.Place == place)
        {
            current[userId] = visit with { Seconds = visit.Seconds + 1, LastTick = tick };
            return;
        }

        if (visit.Place != 0)
        {
            ended.Add((visit.Place, visit.Seconds));
        }

        current[userId] = new Visit(place, 1, tick);
    }

    /// <summary>Ends the visits of everyone who has not been at his booth for longer than the grace (or has left the floor).</summary>
    public void EndSecond(long tick)
    {
        leaving.Clear();
        foreach (var (userId, visit) in current)
        {
            if (tick - visit.LastTick >= Grace)
            {
                leaving.Add(userId);
            }
        }

        foreach (var userId in leaving)
        {
            ended.Add((current[userId].Place, current[userId].Seconds));
            current.Remove(userId);
        }
    }

    /// <summary>Forgets the minute's presence and ended visits; visits going on carry over.</summary>
    public void TakeMinute()
    {
        presence.Clear();
        ended.Clear();
    }

    private readonly record struct Visit(int Place, int Seconds, long LastTick);
}
