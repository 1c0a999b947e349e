/*
 * Holds one room's values under JSON names fixed by attributes, with the id field doubling as its
 * IID identity.
 */
using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Meetings;

/// <summary>A meeting room as the back end describes it.</summary>
public sealed class MeetingRoomData : IID
{
    [JsonPropertyName("id")]
    public int id;

    [JsonPropertyName("title")]
    public string? title;

    [JsonPropertyName("description")]
    public string? description;

    /// <summary>
    /// The capital S matters: System.Text.Json matches names case-sensitively by default.
    /// </summary>
    [JsonPropertyName("Speaker")]
    public string? Speaker;

    [JsonPropertyName("location")]
    public int location;

    [JsonIgnore]
    public int ID
    {
        get => id;
        set => id = value;
    }
}
