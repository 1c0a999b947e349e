using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Stage;

namespace Exhibition.Net;

/// <summary>
/// The avatar's part in the elevator: asking the server for a ride and giving the place up, the server calling
/// the rider in, and the ride on the rider's client. The server only queues for an elevator the reference names,
/// and a visitor who leaves the floor loses his place; a client rides only when it asked for that elevator.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string CmdScheduleForElevatorName = "CmdScheduleForElevator";
    public const string CmdCancelScheduleForElevatorName = "CmdCancelScheduleForElevator";
    public const string TargetEnterElevatorName = "TargetEnterElevator";
    public const string NotAnElevator = "an elevator command named no elevator; it is dropped";

    /// <summary>The ride under way on this (the rider's) client, if any.</summary>
    public ElevatorRide? Ride => SceneObject.GetComponents<ElevatorRide>().FirstOrDefault(r => r.Enabled);

    /// <summary>Asks the server for a ride in <paramref name="elevator"/>.</summary>
    public void ScheduleForElevator(Elevator elevator) => SendElevatorCommand(CmdScheduleForElevatorName, elevator);

    /// <summary>Gives up this avatar's place in <paramref name="elevator"/>'s queue.</summary>
    public void CancelScheduleForElevator(Elevator elevator) => SendElevatorCommand(CmdCancelScheduleForElevatorName, elevator);

    /// <summary>Server: calls this avatar's owner into the cabin.</summary>
    public void EnterElevator(Elevator elevator)
    {
        ArgumentNullException.ThrowIfNull(elevator);
        if (IsDestroyed || !IsServer || ConnectionToClient is not { } owner)
        {
            return;
        }

        SendTargetRpc<NetworkIdentity?>(owner, TargetEnterElevatorName, elevator.Identity);
    }

    public override void OnStopServer()
    {
        // Gone from the floor: no place in any queue is kept for him.
        if (SceneObject.Scene is { } scene)
        {
            foreach (var elevator in scene.FindComponents<Elevator>())
            {
                elevator.Cancel(Identity);
            }
        }
    }

    private void RegisterElevator()
    {
        RegisterCommand<NetworkIdentity?>(CmdScheduleForElevatorName, (reference, _) => ElevatorNamed(reference)?.Schedule(Identity));
        RegisterCommand<NetworkIdentity?>(CmdCancelScheduleForElevatorName, (reference, _) => ElevatorNamed(reference)?.Cancel(Identity));
        RegisterTargetRpc<NetworkIdentity?>(TargetEnterElevatorName, OnTargetEnterElevator);
    }

    private void SendElevatorCommand(string name, Elevator elevator)
    {
        ArgumentNullException.ThrowIfNull(elevator);
        SendCommand<NetworkIdentity?>(name, elevator.Identity);
    }

    private static Elevator? ElevatorNamed(NetworkIdentity? reference)
    {
        if (reference?.GetComponent<Elevator>() is { IsDestroyed: false } elevator)
        {
            return elevator;
        }

        Log.Warning(NotAnElevator);
        return null;
    }

    /// <summary>The rider's client: the ride begins only for the elevator this visitor is waiting for.</summary>
    private void OnTargetEnterElevator(NetworkIdentity? reference)
    {
        if (reference?.GetComponent<Elevator>() is not { IsDestroyed: false } elevator)
        {
            Log.Warning(NotAnElevator);
            return;
        }

        if (services.Elevators is not { } dialogs || !dialogs.RideStarted(elevator))
        {
            CancelScheduleForElevator(elevator);
            return;
        }

        SceneObject.AddComponent(new ElevatorRide(this, elevator, dialogs, services.SceneManager, services.Fader));
    }
}
