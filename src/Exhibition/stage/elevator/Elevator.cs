using System.Numerics;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The hall's elevator, a networked object of the stage. A visitor taps it, walks up and is asked whether to
/// ride; the server queues the ride (<see cref="ElevatorScheduler"/>) and every client sees the doors close
/// and the cabin rise when it is someone's turn.
/// </summary>
public sealed class Elevator : NetworkBehaviour, IIntractable, IElevatorCar
{
    public const float doorAnimation = 0.5f;
    public const float doorCloseInterval = 0.3f;
    public const float goingUp = 10f;
    public const float goingDown = 3f;
    public const float fullAnimation = 19.1f;

    /// <summary>How high the cabin rises.</summary>
    public const float RideHeight = 10f;

    public const string RpcAnimateName = "RpcAnimate";
    public const string ClickTooltip = "Click It";
    public const int ClickTooltipFontSize = 22;
    public const float SignFadeSeconds = 0.3f;

    /// <summary>A visitor this close (horizontally) gets the dialog at once.</summary>
    public const float InDistanceRange = 4f;

    /// <summary>How far out the approach point lies.</summary>
    public const float ApproachDistance = 3.5f;

    /// <summary>A walk that ends this close to the approach point counts as arrived.</summary>
    public const float ArrivedRange = 1.5f;

    /// <summary>A walk to the door that has not ended by then (the visitor was stopped) is given up.</summary>
    public const float ApproachLimit = 30f;

    /// <summary>The scene id that matches the server's elevator to each client's.</summary>
    public const ulong ElevatorSceneId = 0x454C4556;

    private readonly Wrapper<NotifcationController> notificationController;
    private readonly Lazy<StageSceneManager> sceneManager;
    private readonly ActionAgent agent;
    private ActionHandle? approach;
    private Sequence? ride;

    public Elevator(Wrapper<NotifcationController> notificationController, Lazy<StageSceneManager> sceneManager, ActionAgent agent, ElevatorScheduler? elevatorScheduler = null, Lazy<ElevatorViewController>? viewController = null)
    {
        this.notificationController = notificationController;
        this.sceneManager = sceneManager;
        this.agent = agent;
        this.elevatorScheduler = elevatorScheduler;
        this.viewController = viewController;
        RegisterRpc(RpcAnimateName, PlayRide);
    }

    /// <summary>The server's queue; none on clients.</summary>
    public ElevatorScheduler? elevatorScheduler { get; }

    public Lazy<ElevatorViewController>? viewController { get; }

    public Transform? standPoint;
    public Transform? leftDoor;
    public Transform? rightDoor;

    /// <summary>The cabin.</summary>
    public Transform? room;

    public Transform? signs;

    /// <summary>The left door's local x when open.</summary>
    public float openPos;

    /// <summary>The cabin's local y at rest.</summary>
    public float roomPos;

    /// <summary>The doors and the cabin are moving.</summary>
    public bool IsAnimating => ride is { IsActive: true, IsComplete: false };

    /// <summary>The front collider that closes the doorway; a rider's client switches it off to walk in.</summary>
    public Collider? DoorwayCollider => SceneObject.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger);

    /// <summary>
    /// Whether a visitor at <paramref name="position"/> is close enough for the dialog (heights ignored), and the
    /// point on the floor in front of the elevator, on the visitor's side, to walk to when not.
    /// </summary>
    public (bool InDistance, Vector3 Approach) InDistance(Vector3 position)
    {
        var e = Transform.Position;
        var away = new Vector3(position.X - e.X, 0, position.Z - e.Z);
        var horizontal = away.Length();
        var direction = horizontal > 1e-4f ? away / horizontal : Transform.Forward with { Y = 0 };
        return (horizontal <= InDistanceRange, new Vector3(e.X, e.Y, e.Z) + (direction * ApproachDistance));
    }

    /// <summary>Server: queues the avatar for a ride.</summary>
    public void Schedule(NetworkIdentity avatar) => elevatorScheduler?.Schedule(avatar);

    /// <summary>Server: takes the avatar's waiting request out of the queue.</summary>
    public void Cancel(NetworkIdentity avatar) => elevatorScheduler?.CancelSchedule(avatar);

    /// <summary>Server: every client plays the ride.</summary>
    public void Animate() => SendRpc(RpcAnimateName);

    public bool Enter(NetworkIdentity rider)
    {
        if (rider.IsDestroyed || rider.GetComponent<AvatarNetwork>() is not { IsDestroyed: false } avatar || rider.NetId == 0)
        {
            return false;
        }

        avatar.EnterElevator(this);
        return true;
    }

    public void HideSign()
    {
        if (signs is null)
        {
            return;
        }

        foreach (var graphic in signs.SceneObject.GetComponentsInChildren<Graphic>())
        {
            World.Tweens.Fade(graphic, 0f, SignFadeSeconds);
        }

        World.Tweens.DelayedCall(SignFadeSeconds, () =>
        {
            if (signs is { SceneObject.IsDestroyed: false } shown)
            {
                shown.SceneObject.SetActive(false);
            }
        }).SetTarget(signs);
    }

    /// <summary>The signs back, as before a ride (a ride that ended on this floor).</summary>
    public void ShowSign()
    {
        if (signs is null)
        {
            return;
        }

        World.Tweens.Kill(signs);
        signs.SceneObject.SetActive(true);
        foreach (var graphic in signs.SceneObject.GetComponentsInChildren<Graphic>())
        {
            World.Tweens.Kill(graphic);
            World.Tweens.Fade(graphic, 1f, SignFadeSeconds);
        }
    }

    public void OnEnter() => notificationController.value?.StartTooltip(ClickTooltip, ClickTooltipFontSize);

    public void OnExit() => notificationController.value?.StopTooltip();

    /// <summary>The local visitor tapped the elevator: he walks up if needed and is asked whether to ride.</summary>
    public void Interact()
    {
        if (viewController?.Value is not { } dialogs || dialogs.IsBusy || approach is { IsRunning: true })
        {
            return;
        }

        if (sceneManager.Value.LocalPlayer is not { IsDestroyed: false } player || player.characterController is not { } controller)
        {
            return;
        }

        var (near, point) = InDistance(player.Transform.Position);
        if (near)
        {
            controller.EnableMovement = false;
            dialogs.Open(this);
            return;
        }

        controller.MoveTo(point);
        var giveUpAt = World.Clock.Time + ApproachLimit;
        approach = agent.WaitUntil(
            () =>
            {
                approach = null;
                if (IsDestroyed || controller.IsDestroyed || dialogs.IsBusy)
                {
                    return;
                }

                var at = controller.Transform.Position;
                if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.X, point.Z)) <= ArrivedRange)
                {
                    controller.EnableMovement = false;
                    dialogs.Open(this);
                }
            },
            () => IsDestroyed || controller.IsDestroyed || !controller.isNavAgentMoving || World.Clock.Time >= giveUpAt);
    }

    protected override void Start()
    {
        this.SetLayer(SceneObject);
        if (leftDoor is not null)
        {
            openPos = leftDoor.LocalPosition.X;
        }

        if (room is not null)
        {
            roomPos = room.LocalPosition.Y;
        }

        if (elevatorScheduler is not null)
        {
            elevatorScheduler.elevator = this;
        }
    }

    protected override void OnDestroy()
    {
        agent.StopAction(approach);
        ride?.Kill();
        elevatorScheduler?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Doors close, the cabin rises 10 m and comes back, the doors open: 14.6 s.</summary>
    private void PlayRide()
    {
        if (leftDoor is null || rightDoor is null || room is null)
        {
            Log.Warning("The elevator has no doors or cabin to move.");
            return;
        }

        ride?.Kill();
        var tweens = World.Tweens;
        ride = tweens.Sequence();
        ride.Append(tweens.LocalMove(leftDoor, leftDoor.LocalPosition with { X = 0 }, doorAnimation))
            .Join(tweens.LocalMove(rightDoor, rightDoor.LocalPosition with { X = 0 }, doorAnimation))
            .AppendInterval(doorCloseInterval)
            .Append(tweens.LocalMove(room, room.LocalPosition with { Y = RideHeight }, goingUp).SetEase(Ease.InQuad))
            .Append(tweens.LocalMove(room, room.LocalPosition with { Y = roomPos }, goingDown))
            .AppendInterval(doorCloseInterval)
            .Append(tweens.LocalMove(leftDoor, leftDoor.LocalPosition with { X = openPos }, doorAnimation))
            .Join(tweens.LocalMove(rightDoor, rightDoor.LocalPosition with { X = -openPos }, doorAnimation));
    }
}
