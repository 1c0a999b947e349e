using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>A user the back end listed, with its current connection when it holds one.</summary>
public sealed class UserProfile(int userID, string username)
{
    public int userID = userID;
    public string username = username;
    public NetworkConnection? connection;
}
