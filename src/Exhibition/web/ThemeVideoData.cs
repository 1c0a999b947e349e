using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Web;

/// <summary>One theme video, built by <see cref="ThemeVideoParser"/>; its identity is its slot in the hall.</summary>
public sealed class ThemeVideoData : IID
{
    [JsonPropertyName("id")]
    public int db_id;

    [JsonPropertyName("video")]
    public string? video;

    [JsonPropertyName("thumbnail_url")]
    public string? thumbnail;

    [JsonPropertyName("location")]
    public int id;

    // Written to the host's payload as "ID" too.
    public int ID
    {
        get => id;
        set => id = value;
    }
}
