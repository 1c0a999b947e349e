namespace Exhibition.Backend.Storage;

/// <summary>A visitor's standing in a floor's waiting line.</summary>
public enum LineState
{
    /// <summary>Not in the line (never joined, left, missed his call, or stopped asking).</summary>
    None,

    Waiting,

    /// <summary>A place is kept for him until <see cref="LineStatus.SecondsLeft"/> run out.</summary>
    Called,

    /// <summary>He took his call and is on his way; the place stays kept for a while.</summary>
    Boarding,
}

/// <summary>Where a visitor stands: his place (1 is next), how many wait, and the seconds left of a call.</summary>
public sealed record LineStatus(LineState State, int Position, int Waiting, int SecondsLeft);

/// <summary>
/// The waiting lines of full floors, kept in memory for the run. Places free up as the floor's reported user
/// count falls below the capacity; the first visitors in line are then called, each with a place kept for
/// <see cref="CallSeconds"/>. A called visitor who takes his call keeps the place for <see cref="BoardingSeconds"/>
/// while he travels. A visitor who stops asking for <see cref="StaleSeconds"/> (he left, or lost his
/// connection) drops out. Requests arrive on several threads; one lock guards the lines.
/// </summary>
public sealed class FloorLine(TimeProvider clock, int capacity)
{
    public const int CallSeconds = 60;
    public const int BoardingSeconds = 90;
    public const int StaleSeconds = 60;

    private readonly Dictionary<int, List<Entry>> lines = [];
    private readonly object gate = new();

    /// <summary>Places the line keeps on a floor: every visitor in it, so newcomers do not pass them.</summary>
    public int Held(int floor, int userCount)
    {
        lock (gate)
        {
            return Update(floor, userCount).Count;
        }
    }

    /// <summary>Puts the visitor at the end of the floor's line, unless he is in it already.</summary>
    public LineStatus Join(int floor, int userId, int userCount)
    {
        lock (gate)
        {
            var line = Line(floor);
            if (!line.Exists(e => e.UserId == userId))
            {
                line.Add(new Entry(userId) { LastSeen = clock.GetUtcNow() });
            }

            return StatusOf(floor, userId, userCount);
        }
    }

    public LineStatus Status(int floor, int userId, int userCount)
    {
        lock (gate)
        {
            return StatusOf(floor, userId, userCount);
        }
    }

    /// <summary>The visitor takes his call; false when he has none (not called, or too late).</summary>
    public bool Board(int floor, int userId, int userCount)
    {
        lock (gate)
        {
            var entry = Update(floor, userCount).Find(e => e.UserId == userId);
            if (entry is not { State: LineState.Called })
            {
                return false;
            }

            entry.State = LineState.Boarding;
            entry.Until = clock.GetUtcNow().AddSeconds(BoardingSeconds);
            return true;
        }
    }

    public void Leave(int floor, int userId)
    {
        lock (gate)
        {
            Line(floor).RemoveAll(e => e.UserId == userId);
        }
    }

    private LineStatus StatusOf(int floor, int userId, int userCount)
    {
        var line = Update(floor, userCount);
        var entry = line.Find(e => e.UserId == userId);
        var queued = line.Where(e => e.State != LineState.Boarding).ToList();
        if (entry is null)
        {
            return new LineStatus(LineState.None, 0, queued.Count, 0);
        }

        var now = clock.GetUtcNow();
        entry.LastSeen = now;
        var left = entry.Until is { } until ? (int)Math.Ceiling(Math.Max(0, (until - now).TotalSeconds)) : 0;
        return new LineStatus(entry.State, queued.IndexOf(entry) + 1, queued.Count, left);
    }

    /// <summary>Drops calls and travels that ran out and visitors who stopped asking, then calls as many as there are free places.</summary>
    private List<Entry> Update(int floor, int userCount)
    {
        var now = clock.GetUtcNow();
        var line = Line(floor);
        line.RemoveAll(e => e.Until is { } until && until <= now);
        line.RemoveAll(e => e.State != LineState.Boarding && (now - e.LastSeen).TotalSeconds >= StaleSeconds);
        var free = capacity - userCount - line.Count(e => e.State != LineState.Waiting);
        foreach (var entry in line)
        {
            if (free <= 0)
            {
                break;
            }

            if (entry.State == LineState.Waiting)
            {
                entry.State = LineState.Called;
                entry.Until = now.AddSeconds(CallSeconds);
                free--;
            }
        }

        return line;
    }

    private List<Entry> Line(int floor)
    {
        if (!lines.TryGetValue(floor, out var line))
        {
            line = [];
            lines[floor] = line;
        }

        return line;
    }

    private sealed class Entry(int userId)
    {
        public int UserId { get; } = userId;

        public LineState State { get; set; } = LineState.Waiting;

        public DateTimeOffset LastSeen { get; set; }

        /// <summary>When a call or a travel runs out.</summary>
        public DateTimeOffset? Until { get; set; }
    }
}
