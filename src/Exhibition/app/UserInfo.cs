/*
 * Carries one user's identity, contact details and API token between JSON and the program. The
 * serializer reads and writes the public fields under their declared keys, which works only with
 * options that include fields, as JsonUtil sets. The flags and the role stay plain integers in the
 * JSON, and computed properties translate them for callers without storing a second copy.
 */
using System.Text.Json.Serialization;
using Exhibition.Config;

namespace Exhibition.App;

/// <summary>The user record from the host or the sign-in call.</summary>
public sealed class UserInfo
{
    [JsonPropertyName("hide_info")]
    public int hideInfo;

    [JsonPropertyName("id")]
    public int userID;

    [JsonPropertyName("role_id")]
    public int roleID;

    [JsonPropertyName("api_token")]
    public string? apiToken;

    [JsonPropertyName("firebase_token")]
    public string? firebaseToken;

    [JsonPropertyName("name")]
    public string? name;

    [JsonPropertyName("email")]
    public string? email;

    [JsonPropertyName("avatar")]
    public string? imageUrl;

    [JsonPropertyName("company")]
    public string? company;

    [JsonPropertyName("phone")]
    public string? Phone;

    [JsonPropertyName("position")]
    public string? position;

    [JsonPropertyName("is_guest")]
    public int guest;

    /// <summary>
    /// The serializer creates the record here, then fills the fields; a key absent from the JSON
    /// leaves its field at 0 or null.
    /// </summary>
    public UserInfo()
    {
    }

    public UserInfo(int userID, string? name, string? email, string? imageUrl, string? company, string? phone, string? position, string? apiToken, int roleID, bool isPrivateUser, bool isGuest)
    {
        this.userID = userID;
        this.name = name;
        this.email = email;
        this.imageUrl = imageUrl;
        this.company = company;
        Phone = phone;
        this.position = position;
        this.apiToken = apiToken;
        this.roleID = roleID;
        hideInfo = isPrivateUser ? 1 : 0;
        guest = isGuest ? 1 : 0;
    }

    /// <summary>The role as a <see cref="ClientType"/>, unchecked.</summary>
    [JsonIgnore]
    public ClientType clientType => (ClientType)roleID;

    /// <summary>
    /// Kept out of the JSON because hide_info already carries the flag.
    /// </summary>
    [JsonIgnore]
    public bool isPrivateUser
    {
        get => hideInfo == 1;
        set => hideInfo = value ? 1 : 0;
    }

    [JsonIgnore]
    public bool isGuest
    {
        // Only exactly 1 means guest, so 0, 2 or an absent key reads as false.
        get => guest == 1;
        set => guest = value ? 1 : 0;
    }
}
