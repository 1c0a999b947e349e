using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>One entry of the back end's user list, as the floor server reads it.</summary>
public sealed class ServerUserData
{
    [JsonPropertyName("id")]
    public int id;

    [JsonPropertyName("name")]
    public string? name;
}
