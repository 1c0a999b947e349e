using Exhibition.App;

namespace Exhibition.Net;

/// <summary>An avatar's appearance and the part of its user record that other users may see.</summary>
public sealed class NetworkUserData
{
    public AvatarCustomization customization;
    public UserInfo userInfo;

    public NetworkUserData()
    {
        customization = new AvatarCustomization();
        userInfo = new UserInfo();
    }

    /// <summary>The filtered copy a client publishes about itself: contact details only when not private, the token only for administrators.</summary>
    public NetworkUserData(AvatarCustomization customization, UserInfo userInfo)
    {
        this.customization = customization;
        this.userInfo = new UserInfo
        {
            isPrivateUser = userInfo.isPrivateUser,
            isGuest = userInfo.isGuest,
            roleID = userInfo.roleID,
            userID = userInfo.userID,
            name = userInfo.name,
            imageUrl = userInfo.imageUrl,
        };
        if (!userInfo.isPrivateUser)
        {
            this.userInfo.company = userInfo.company;
            this.userInfo.email = userInfo.email;
            this.userInfo.Phone = userInfo.Phone;
            this.userInfo.position = userInfo.position;
        }

        if (userInfo.roleID == 1)
        {
            this.userInfo.apiToken = userInfo.apiToken;
        }
    }
}
