namespace Exhibition.Web;

/// <summary>Reads the booth list of any floor, not only the current one (finding an exhibitor looks at all of them).</summary>
public interface IFloorBoothLists
{
    /// <summary>The floors there are, by the runtime settings.</summary>
    IReadOnlyList<int> Floors { get; }

    /// <summary>Calls back with the floor's booths, or null when the answer is unreadable; no callback when the request fails.</summary>
    void RequestFloorBooths(int floor, Action<List<BoothData>?> OnComplete);
}
