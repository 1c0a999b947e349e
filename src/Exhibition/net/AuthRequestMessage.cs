using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Net;

/// <summary>
/// The client's sign-in to a floor server: who it says it is, and the user's API token as the proof the
/// server checks against the back end's profile.
/// </summary>
public sealed class AuthRequestMessage : INetworkMessage
{
    public string? username;
    public int userID;
    public string? token;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteString(username);
        writer.WritePackedInt(userID);
        writer.WriteString(token);
    }

    public void Deserialize(NetworkReader reader)
    {
        username = reader.ReadString();
        userID = reader.ReadPackedInt();
        token = reader.ReadString();
    }
}
