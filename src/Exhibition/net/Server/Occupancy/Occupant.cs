using System.Numerics;

namespace Exhibition.Net.Occupancy;

/// <summary>One avatar on the floor at a sampling instant: whose it is, the user's role (<see cref="Config.ClientType"/>) and where it stands.</summary>
public readonly record struct Occupant(int UserId, int Role, Vector3 Position);

/// <summary>Where the floor server's avatars stand now: the seam between the occupancy and the server's avatars.</summary>
public interface IOccupancySource
{
    /// <summary>Adds every avatar on the floor to <paramref name="occupants"/> (cleared by the caller).</summary>
    void Collect(List<Occupant> occupants);
}
