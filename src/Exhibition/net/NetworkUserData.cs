using Exhibition.App;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Net;

/// <summary>
/// An avatar's appearance and the part of its user record that other users may see. As a message (the client
/// publishing itself after the stage has loaded) it has its own form; the avatar's synchronised copy uses
/// the other form of <see cref="NetworkUserDataSerializer"/>.
/// </summary>
public sealed class NetworkUserData : INetworkMessage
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

    /// <summary>The message form: the user record's fields, then the seven appearance indices as fixed integers.</summary>
    public void Serialize(NetworkWriter writer)
    {
        var info = userInfo ?? throw new NetworkWriteException("A NetworkUserData without userInfo cannot be written.");
        var look = customization ?? throw new NetworkWriteException("A NetworkUserData without customization cannot be written.");
        writer.WriteInt(info.userID);
        writer.WriteString(info.name);
        writer.WriteString(info.email);
        writer.WriteString(info.imageUrl);
        writer.WriteString(info.company);
        writer.WriteString(info.Phone);
        writer.WriteString(info.position);
        writer.WriteString(info.apiToken);
        writer.WriteInt(info.roleID);
        writer.WriteBool(info.isPrivateUser);
        writer.WriteBool(info.isGuest);
        NetworkUserDataSerializer.WriteFixed(writer, look);
    }

    /// <summary>Reads the message form into a new user record and into the existing customization.</summary>
    public void Deserialize(NetworkReader reader)
    {
        var userID = reader.ReadInt();
        var name = reader.ReadString();
        var email = reader.ReadString();
        var imageUrl = reader.ReadString();
        var company = reader.ReadString();
        var phone = reader.ReadString();
        var position = reader.ReadString();
        var apiToken = reader.ReadString();
        var roleID = reader.ReadInt();
        var isPrivateUser = reader.ReadBool();
        var isGuest = reader.ReadBool();
        customization ??= new AvatarCustomization();
        NetworkUserDataSerializer.ReadFixed(reader, customization);
        userInfo = new UserInfo(userID, name, email, imageUrl, company, phone, position, apiToken, roleID, isPrivateUser, isGuest);
    }
}
