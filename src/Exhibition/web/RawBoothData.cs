/*
 * Holds one booth element between the back end's JSON and its conversion. Every field is nullable,
 * so a property that is missing or null stays null and can be told from a real 0 or an empty text.
 * The attributes bind the JSON names; System.Text.Json reads public fields like these only when
 * its options include fields.
 */
using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>A booth element as the back end lists it; <see cref="BoothParser"/> turns it into <see cref="BoothData"/>.</summary>
public sealed class RawBoothData
{
    [JsonPropertyName("theme_id")]
    public int? theme_id;

    [JsonPropertyName("dimension")]
    public string? dimension;

    [JsonPropertyName("id")]
    public int? id;

    [JsonPropertyName("logo")]
    public string? logo;

    [JsonPropertyName("website")]
    public string? website;

    [JsonPropertyName("email")]
    public string? email;

    [JsonPropertyName("tel_no")]
    public string? tel_no;

    [JsonPropertyName("mobile_no")]
    public string? mobile_no;

    [JsonPropertyName("location")]
    public int? location;

    [JsonPropertyName("title")]
    public string? title;

    [JsonPropertyName("jitsi_room_name")]
    public string? jitsi_room_name;

    [JsonPropertyName("description")]
    public string? description;

    [JsonPropertyName("user_id")]
    public int? user_id;

    [JsonPropertyName("assistance_id")]
    public int? assistance_id;

    [JsonPropertyName("booth_type_id")]
    public int? booth_type_id;

    /// <summary>
    /// Separate from the element's own id, which is read from "id"; the two must not be swapped.
    /// </summary>
    [JsonPropertyName("booth_id")]
    public int? booth_id;

    /// <summary>
    /// Null when the property is missing, but an empty array when the back end sends an empty list.
    /// </summary>
    [JsonPropertyName("images")]
    public BoothImageData[]? images;

    [JsonPropertyName("videos")]
    public BoothVideoData[]? videos;

    [JsonPropertyName("product_placements")]
    public StandItemData[]? product_placements;
}
