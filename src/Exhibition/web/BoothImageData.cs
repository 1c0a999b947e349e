/*
 * Carries one entry of a booth's `images` JSON, which `BoothParser` hands to `BoothData`
 * unchanged.
 */
using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>One picture of a booth.</summary>
public sealed class BoothImageData
{
    [JsonPropertyName("id")]
    public int? id;

    [JsonPropertyName("reservation_id")]
    public int? reservation_id;

    [JsonPropertyName("image")]
    public string? url;
}
