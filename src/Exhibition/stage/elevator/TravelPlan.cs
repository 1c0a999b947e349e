namespace Exhibition.Stage;

/// <summary>
/// Where the visitor is going by elevator, kept across the floor change: the floor, and the booth there he
/// chose in the map's search (none for a plain ride).
/// </summary>
public sealed class TravelPlan
{
    public int? floor { get; private set; }

    /// <summary>The booth's identity on that floor; 0 for a plain ride.</summary>
    public int boothIdentity { get; private set; }

    public string? title { get; private set; }

    public void Set(int destination, int booth, string? company)
    {
        floor = destination;
        boothIdentity = booth;
        title = company;
    }

    public void Clear()
    {
        floor = null;
        boothIdentity = 0;
        title = null;
    }
}
