/*
 * Tracks users in two dictionaries keyed by user id that hold the same profile objects: one of
 * everyone added, one of those connected now. A user enters the first through AddorUpdate and has
 * to be there before it can be activated. The Try methods check both dictionaries, then call
 * ActiveUser or DisableUser, which change the profile's connection and the connected dictionary
 * together. Lookups by connection scan the connected profiles one by one.
 */
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>
/// Known users (every one the back end has listed so far, never removed) and the connected ones among them.
/// A user id is connected at most once, exactly while its profile holds a connection.
/// </summary>
public sealed class UserManager : IUserManager
{
    public const string AddingUser = "adding user ( name : {0} , id {1} )";

    private readonly Dictionary<int, UserProfile> allUsers = [];
    private readonly Dictionary<int, UserProfile> connectedUsers = [];

    public int KnownCount => allUsers.Count;

    public int ConnectedCount => connectedUsers.Count;

    /// <summary>
    /// A known id keeps its profile object and only gets the new name, so a connected user stays
    /// connected and both dictionaries show the change.
    /// </summary>
    public void AddorUpdate(int userID, string userName)
    {
        if (allUsers.TryGetValue(userID, out var profile))
        {
            profile.username = userName;
        }
        else
        {
            allUsers.Add(userID, new UserProfile(userID, userName));
        }

        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, AddingUser, userName, userID));
    }

    public bool TryActiveUser(int userID, NetworkConnection connection)
    {
        if (!allUsers.ContainsKey(userID) || connectedUsers.ContainsKey(userID))
        {
            return false;
        }

        ActiveUser(userID, connection);
        return true;
    }

    public bool TryToDisableUser(NetworkConnection connection)
    {
        foreach (var (userID, profile) in connectedUsers)
        {
            if (profile.connection == connection)
            {
                // This removes an entry from the dictionary being enumerated; returning at once
                // means the loop never moves on after the removal.
                return TryToDisableUser(userID);
            }
        }

        return false;
    }

    public bool TryToDisableUser(int userID)
    {
        if (!allUsers.ContainsKey(userID) || !connectedUsers.ContainsKey(userID))
        {
            return false;
        }

        DisableUser(userID);
        return true;
    }

    public int GetUserID(NetworkConnection connection)
    {
        foreach (var profile in connectedUsers.Values)
        {
            if (profile.connection == connection)
            {
                return profile.userID;
            }
        }

        return -1;
    }

    /// <summary>
    /// Throws for an id that was never added and replaces the connection of one already connected;
    /// TryActiveUser rules out both beforehand.
    /// </summary>
    public void ActiveUser(int userID, NetworkConnection connection)
    {
        var profile = allUsers[userID];
        profile.connection = connection;
        connectedUsers[userID] = profile;
    }

    public void DisableUser(int userID)
    {
        allUsers[userID].connection = null;
        connectedUsers.Remove(userID);
    }

    /// <summary>A user the back end listed, with its current connection when it holds one.</summary>
    public sealed class UserProfile(int userID, string username)
    {
        public int userID = userID;
        public string username = username;
        public NetworkConnection? connection;
    }
}
