using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>The server's registry of the users the back end has listed and of the ones holding a connection.</summary>
public interface IUserManager
{
    /// <summary>Adds a listed user, or gives a known one its new name.</summary>
    void AddorUpdate(int userID, string userName);

    /// <summary>Marks the user connected through <paramref name="connection"/>; false when unlisted or already connected.</summary>
    bool TryActiveUser(int userID, NetworkConnection connection);

    /// <summary>Frees the user holding <paramref name="connection"/>; false when none does.</summary>
    bool TryToDisableUser(NetworkConnection connection);

    bool TryToDisableUser(int userID);

    /// <summary>The id of the connected user holding <paramref name="connection"/>, or −1.</summary>
    int GetUserID(NetworkConnection connection);
}
