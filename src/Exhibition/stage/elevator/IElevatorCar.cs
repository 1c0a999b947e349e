using Exhibition.Networking.Core;

namespace Exhibition.Stage;

/// <summary>What the scheduler asks of the elevator it serves.</summary>
public interface IElevatorCar
{
    /// <summary>Calls the rider into the cabin; false when the rider's avatar no longer exists.</summary>
    bool Enter(NetworkIdentity rider);

    /// <summary>Plays the ride for everyone on the floor.</summary>
    void Animate();
}
