using Exhibition.Networking.Core;

namespace Exhibition.Net.Occupancy;

/// <summary>The avatars of the floor server's connections, with the role and id their user record names.</summary>
public sealed class ServerOccupants(Func<NetworkServer?> server) : IOccupancySource
{
    public void Collect(List<Occupant> occupants)
    {
        ArgumentNullException.ThrowIfNull(occupants);
        if (server() is not { Active: true } active)
        {
            return;
        }

        foreach (var connection in active.Connections.Values)
        {
            if (connection.Identity?.GetComponent<AvatarNetwork>() is { data.userInfo: { } user } avatar)
            {
                occupants.Add(new Occupant(user.userID, user.roleID, avatar.Transform.Position));
            }
        }
    }
}
