using Exhibition.Net;

namespace Exhibition.App;

/// <summary>The signed-in user's state for the whole run.</summary>
public sealed class UserData
{
    public bool hasAvatarData;
    public AvatarCustomization avatarCustomization = new();
    public UserInfo userInfo = new();
    public int userID;
    public string userName = string.Empty;
    public string token = string.Empty;

    public NetworkUserData ToNetworkUserData() => new(avatarCustomization, userInfo);

    /// <summary>Stores the record and copies its id, name and token, as both splash handlers do.</summary>
    public void SetUser(UserInfo info)
    {
        userInfo = info;
        userName = info.name ?? string.Empty;
        token = info.apiToken ?? string.Empty;
        userID = info.userID;
    }
}
