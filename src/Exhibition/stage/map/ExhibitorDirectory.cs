using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The companies of every floor for the search, read once per stay in the hall from each floor's booth list.
/// A floor whose list has not come (or never comes) simply has no results yet.
/// </summary>
public sealed class ExhibitorDirectory(IFloorBoothLists lists)
{
    private readonly Dictionary<int, List<FoundExhibitor>> floors = [];
    private bool asked;
    private bool closed;

    /// <summary>Raised when a floor's list arrives.</summary>
    public event Action? Changed;

    public IReadOnlyList<int> Floors => lists.Floors;

    /// <summary>Every floor's list has arrived.</summary>
    public bool IsComplete => asked && lists.Floors.All(floors.ContainsKey);

    public IEnumerable<FoundExhibitor> Exhibitors => floors.Values.SelectMany(f => f);

    /// <summary>Asks every floor for its list, the first time only.</summary>
    public void Load()
    {
        if (asked)
        {
            return;
        }

        asked = true;
        foreach (var floor in lists.Floors)
        {
            lists.RequestFloorBooths(floor, booths => Arrived(floor, booths));
        }
    }

    /// <summary>The hall is being left: late lists are dropped.</summary>
    public void Close() => closed = true;

    private void Arrived(int floor, List<BoothData>? booths)
    {
        if (closed)
        {
            return;
        }

        floors[floor] = [.. (booths ?? []).Where(b => !string.IsNullOrWhiteSpace(b.title)).Select(b => new FoundExhibitor(floor, b.ID, b.title!))];
        Changed?.Invoke();
    }
}
