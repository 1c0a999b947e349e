using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Meetings;

/// <summary>A scheduled meeting in a room, as listed for the floor. Its identity is the room it takes place in.</summary>
public sealed class MeetingReservationData : IID
{
    [JsonPropertyName("id")]
    public int db_id;

    [JsonPropertyName("room_id")]
    public int id;

    [JsonPropertyName("date_from")]
    public string? startTime;

    [JsonPropertyName("date_to")]
    public string? endTime;

    /// <summary>The reservation's title (the bold headline).</summary>
    [JsonPropertyName("title")]
    public string? speaker;

    [JsonPropertyName("description")]
    public string? description;

    [JsonPropertyName("zoom_link")]
    public string? zoomLink;

    /// <summary>The meeting room's key in the scene: room number plus floor × 1000.</summary>
    [JsonPropertyName("location")]
    public int location;

    [JsonIgnore]
    public int ID
    {
        get => id;
        set => id = value;
    }

    public MeetingReservationData Clone() => (MeetingReservationData)MemberwiseClone();
}
