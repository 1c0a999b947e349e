using Exhibition.Stage;

namespace Exhibition.Web;

/// <summary>
/// A booth as the client uses it, built by <see cref="BoothParser"/> from the back end's booth element.
/// It has no JSON keys of its own: it is written under its field names (the host payloads).
/// </summary>
public sealed class BoothData : IID
{
    public const int TypeFactor = 100000;

    /// <summary>The booth's database id.</summary>
    public int db_id;

    /// <summary>The booth's location number: floor × 1000 + place.</summary>
    public int id;

    /// <summary>The assistant's user id, or −1 when the booth has no user.</summary>
    public int userID;

    public int boothType;
    public string? title;
    public string? description;
    public string? website;
    public string? jitsi_room_name;
    public string? logo;
    public BoothImageData[]? images;
    public BoothVideoData[]? vidoes;
    public StandItemData[]? standItems;

    public int ID
    {
        get => id + (boothType * TypeFactor);
        set => id = value - (boothType * TypeFactor);
    }
}
