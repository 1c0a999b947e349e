/*
 * Carries one stand product as JSON; the attributes fix the wire names, so a field can be renamed
 * here without changing the payload.
 */
using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>A product shown on a booth's stand.</summary>
public sealed class StandItemData
{
    /// <summary>The product's page.</summary>
    [JsonPropertyName("url")]
    public string? url;

    [JsonPropertyName("image")]
    public string? image_url;

    [JsonPropertyName("description")]
    public string? description;

    [JsonPropertyName("reservation_id")]
    public int? reservation_id;

    [JsonPropertyName("id")]
    public int? id;

    /// <summary>
    /// Not nullable, so an answer without drawer_number leaves it 0.
    /// </summary>
    [JsonPropertyName("drawer_number")]
    public int standNum;
}
