using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>The video of a booth with its thumbnail.</summary>
public sealed class BoothVideoData
{
    [JsonPropertyName("id")]
    public int? id;

    [JsonPropertyName("reservation_id")]
    public int? reservation_id;

    [JsonPropertyName("video")]
    public string? url;

    [JsonPropertyName("thumbnail_url")]
    public string? thumbnail;
}
