using System.Text.Json.Serialization;
using Exhibition.Stage;

namespace Exhibition.Web;

/// <summary>One theme image; its identity is its slot in the hall.</summary>
public sealed class ThemeImageData : IID
{
    [JsonPropertyName("id")]
    public int db_id;

    [JsonPropertyName("location")]
    public int id;

    [JsonPropertyName("image")]
    public string? url;

    [JsonPropertyName("link")]
    public string? link;

    // Written to the host's payload as "ID" too.
    public int ID
    {
        get => id;
        set => id = value;
    }
}
