using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;

namespace Exhibition.Stage;

/// <summary>
/// The server's queue for one elevator: first come, first served, one ride slot of 19.1 seconds each. A
/// request that arrives while the elevator is idle starts a ride at once. Each avatar has at most one place
/// (a second request is ignored), and a visitor who leaves the floor loses his place; a ride that has begun
/// keeps its slot whether or not its rider is still there.
/// </summary>
public sealed class ElevatorScheduler(ActionAgent agent) : IDisposable
{
    public const float timeToGetInElevator = 3.5f;

    /// <summary>From calling the rider in to the doors closing.</summary>
    public const float AnimationDelay = 4.5f;

    public const string TargetLogout = "target logout before canceling ..";

    private readonly List<ActionHandle> timers = [];
    private bool disposed;

    /// <summary>The elevator served; set by the elevator when it starts on the server.</summary>
    public IElevatorCar? elevator { get; set; }

    /// <summary>Waiting requests, oldest first.</summary>
    public List<Request> requests { get; } = [];

    /// <summary>The ride in progress.</summary>
    public Request? inProcess { get; private set; }

    /// <summary>Queues the avatar unless it already has a place (waiting or riding).</summary>
    public void Schedule(NetworkIdentity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (disposed || ReferenceEquals(inProcess?.target, target) || requests.Exists(r => ReferenceEquals(r.target, target)))
        {
            return;
        }

        requests.Add(new Request(target));
        TryProcess();
    }

    /// <summary>Takes the avatar's waiting request out of the queue, wherever it stands; a ride in progress is not affected.</summary>
    public void CancelSchedule(NetworkIdentity target) => requests.RemoveAll(r => ReferenceEquals(r.target, target));

    /// <summary>Stops the queue's timers: the elevator is gone with its stage.</summary>
    public void Dispose()
    {
        disposed = true;
        foreach (var timer in timers)
        {
            agent.StopAction(timer);
        }

        timers.Clear();
        requests.Clear();
        inProcess = null;
    }

    private void TryProcess()
    {
        if (disposed || inProcess is not null || requests.Count == 0 || elevator is not { } car)
        {
            return;
        }

        var request = requests[0];
        requests.RemoveAt(0);
        inProcess = request;
        if (car.Enter(request.target))
        {
            Later(car.Animate, AnimationDelay);
        }
        else
        {
            Log.Info(TargetLogout);
        }

        Later(() =>
        {
            inProcess = null;
            TryProcess();
        }, Elevator.fullAnimation);
    }

    private void Later(Action action, float seconds)
    {
        ActionHandle? handle = null;
        handle = agent.Delay(() =>
        {
            timers.Remove(handle!);
            action();
        }, seconds);
        timers.Add(handle);
    }

    /// <summary>One avatar's place in the queue.</summary>
    public sealed record Request(NetworkIdentity target);
}
