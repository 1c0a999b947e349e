/*
 * Carries one user's profile as JSON, with the attributes fixing the wire names and the yes-or-no
 * values kept as numbers.
 */
using System.Text.Json.Serialization;

namespace Exhibition.Web;

/// <summary>The profile of the bearer of a token.</summary>
public sealed class UserProfile
{
    [JsonPropertyName("id")]
    public int id;

    [JsonPropertyName("role_id")]
    public int role_id;

    [JsonPropertyName("name")]
    public string? name;

    [JsonPropertyName("email")]
    public string? email;

    [JsonPropertyName("avatar")]
    public string? avatar;

    [JsonPropertyName("api_token")]
    public string? api_token;

    [JsonPropertyName("company")]
    public string? company;

    [JsonPropertyName("position")]
    public string? position;

    [JsonPropertyName("phone")]
    public string? phone;

    /// <summary>
    /// A number on the wire, like the two flags below: System.Text.Json does not read 0 or 1 into a
    /// bool, so changing the type would break reading.
    /// </summary>
    [JsonPropertyName("hide_info")]
    public int hide_info;

    [JsonPropertyName("is_guest")]
    public int is_guest;

    [JsonPropertyName("is_blocked")]
    public int is_blocked;
}
