using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>A floor's user count and whether the floor may be entered.</summary>
public sealed class GetUserModel
{
    public const string Available = "available";

    [JsonPropertyName("message")]
    public string? state;

    [JsonPropertyName("user_count")]
    public int count;

    /// <summary>True exactly when the message is "available", letter case included.</summary>
    [JsonIgnore]
    public bool isAvailable => string.Equals(state, Available, StringComparison.Ordinal);
}
