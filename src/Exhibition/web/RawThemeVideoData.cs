using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>A theme video element as the back end lists it; <see cref="ThemeVideoParser"/> turns it into <see cref="ThemeVideoData"/>.</summary>
public sealed class RawThemeVideoData
{
    [JsonPropertyName("id")]
    public int id;

    [JsonPropertyName("video")]
    public string? video;

    [JsonPropertyName("location")]
    public int? location;

    [JsonPropertyName("thumbnail_url")]
    public string? thumbnail_url;
}
