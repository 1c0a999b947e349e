using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>A business card a visitor left at a booth while its assistant was away.</summary>
public sealed class VisitorCardData
{
    [JsonPropertyName("user_id")]
    public int user_id;

    [JsonPropertyName("name")]
    public string? name;

    [JsonPropertyName("company")]
    public string? company;

    /// <summary>When the card was left: UTC, for example 2030-03-10T09:17:42.000000Z.</summary>
    [JsonPropertyName("left_at")]
    public string? left_at;
}

/// <summary>What the back end says it offers beyond the operations every back end has.</summary>
public sealed class BackendExtensions
{
    [JsonPropertyName("visitor_cards")]
    public bool visitor_cards;
}
