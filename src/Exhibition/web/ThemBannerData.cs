using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Web;

/// <summary>One theme banner; its identity is its slot in the hall (0 when the back end gives none).</summary>
public sealed class ThemBannerData : IID
{
    [JsonPropertyName("id")]
    public int db_id;

    [JsonPropertyName("banner")]
    public string? url;

    [JsonPropertyName("location")]
    public int? id;

    [JsonPropertyName("theme_id")]
    public int? theme_id;

    [JsonPropertyName("created_at")]
    public string? created_at;

    [JsonPropertyName("updated_at")]
    public string? updated_at;

    [JsonPropertyName("deleted_at")]
    public string? deleted_at;

    [JsonPropertyName("link")]
    public string? link;

    [JsonPropertyName("image")]
    public string? image;

    [JsonIgnore]
    public int ID
    {
        get => id ?? 0;
        set => id = value;
    }
}
