using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>The waiting line of a full floor, where the back end keeps one; every call is for the signed-in user.</summary>
public interface IFloorLine
{
    /// <summary>Where the user stands in the floor's line (asking keeps his place); null when the back end keeps no line or does not answer.</summary>
    void Status(int floor, Action<FloorLineStatus?> OnComplete);

    /// <summary>Joins the end of the floor's line; null when that failed.</summary>
    void Join(int floor, Action<FloorLineStatus?> OnComplete);

    /// <summary>Takes the user's call; false when he has none or the request fails.</summary>
    void Board(int floor, Action<bool> OnComplete);

    void Leave(int floor);
}

/// <summary>The user's standing in a floor's waiting line.</summary>
public sealed class FloorLineStatus
{
    public const string Waiting = "waiting";
    public const string Called = "called";
    public const string Boarding = "boarding";
    public const string None = "none";

    [JsonPropertyName("message")]
    public string? state;

    [JsonPropertyName("floor")]
    public int floor;

    /// <summary>1 is next.</summary>
    [JsonPropertyName("position")]
    public int position;

    [JsonPropertyName("waiting")]
    public int waiting;

    /// <summary>How long a call is still kept.</summary>
    [JsonPropertyName("seconds_left")]
    public int secondsLeft;
}
