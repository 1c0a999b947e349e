using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Meetings;

/// <summary>A meeting the visitor has reserved (an entry of the user's schedule).</summary>
public sealed class MeetingData : IID
{
    [JsonPropertyName("id")]
    public int db_id;

    [JsonPropertyName("date_from")]
    public string? startTime;

    [JsonPropertyName("date_to")]
    public string? endTime;

    [JsonPropertyName("name")]
    public string? speaker;

    [JsonPropertyName("title")]
    public string? title;

    /// <summary>True from the end instant on (the same rule as <see cref="MeetingExtensionMesthods.GetState(MeetingData, MeetingClock)"/>).</summary>
    public bool Ended(MeetingClock clock) => this.GetState(clock) == MeetingSate.Ended;

    [JsonIgnore]
    public int ID
    {
        get => db_id;
        set => db_id = value;
    }
}
