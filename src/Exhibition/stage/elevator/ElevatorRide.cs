using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Net;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The rider's side of a ride, on his own avatar: he walks into the cabin, rides up with it, the screen goes
/// black and the stage changes floor. Its clock is the avatar's: when the avatar or the hall goes, so does the
/// ride. When the other floor turns out full or does not answer, the ride ends here: the screen clears once the
/// cabin is back, and the visitor can walk again.
/// </summary>
public sealed class ElevatorRide(AvatarNetwork avatar, Elevator elevator, ElevatorViewController dialogs, StageSceneManager? sceneManager, FadeController? fader)
    : Component
{
    /// <summary>From the call to standing inside (the controller goes off, the avatar is tied to the cabin).</summary>
    public const float StepInAt = ElevatorScheduler.timeToGetInElevator;

    /// <summary>From the call to covering the screen.</summary>
    public const float FadeAt = 13.585f;

    /// <summary>From the cover to the floor change.</summary>
    public const float FloorChangeAfterFade = 0.8f;

    /// <summary>How long a ride that ends here waits at most for the cabin to come back down.</summary>
    public const float ReturnLimit = 12f;

    private Collider? doorway;
    private PositionConstraint? constraint;
    private bool steppedIn;
    private bool covered;
    private bool changing;
    private float endedAt = -1;

    /// <summary>Seconds since the rider was called in.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The floor the ride goes to.</summary>
    public int Destination { get; private set; }

    /// <summary>The ride ends on this floor: waiting for the cabin, then walking again.</summary>
    public bool IsEndingHere => endedAt >= 0;

    public Elevator Elevator => elevator;

    protected override void Start()
    {
        Destination = dialogs.Destination;
        elevator.HideSign();
        doorway = elevator.DoorwayCollider;
        if (doorway is not null)
        {
            doorway.Enabled = false;
        }

        if (avatar.characterController is { } controller && elevator.standPoint is { } stand)
        {
            controller.MoveTo(stand.Position);
        }
    }

    protected override void Update()
    {
        Elapsed += World.Clock.DeltaTime;
        if (IsEndingHere)
        {
            if (!elevator.IsAnimating || Elapsed - endedAt >= ReturnLimit)
            {
                Release();
            }

            return;
        }

        if (!steppedIn && Elapsed >= StepInAt)
        {
            steppedIn = true;
            StepIn();
        }

        if (!covered && Elapsed >= FadeAt)
        {
            covered = true;
            fader?.FadeIn();
        }

        if (!changing && Elapsed >= FadeAt + FloorChangeAfterFade)
        {
            changing = true;
            if (sceneManager is null)
            {
                EndHere(null);
                return;
            }

            sceneManager.ChangeFloor(Destination, EndHere, checkRoom: !dialogs.IsCalledByLine);
        }
    }

    private void StepIn()
    {
        avatar.characterController?.SetControllerState(false);
        if (elevator.room is not { } cabin)
        {
            return;
        }

        constraint = SceneObject.AddComponent(new PositionConstraint
        {
            source = cabin,
            weight = 1f,
            translationOffset = avatar.Transform.Position - cabin.Position,
        });
        constraint.constraintActive = true;
    }

    /// <summary>The other floor has no place (or did not answer): the visitor is told so and gets off here.</summary>
    private void EndHere(GetUserModel? answer)
    {
        if (IsDestroyed)
        {
            return;
        }

        sceneManager?.ShowRefusal(answer);
        endedAt = Elapsed;
        fader?.FadeOut();
    }

    private void Release()
    {
        if (constraint is not null)
        {
            constraint.constraintActive = false;
            constraint.Enabled = false;
        }

        if (avatar.characterController is { } controller)
        {
            controller.SetControllerState(true);
            controller.EnableMovement = true;
        }

        if (doorway is not null)
        {
            doorway.Enabled = true;
        }

        // Off the cabin floor and back on the hall's, whatever height the cabin left him at.
        var at = avatar.Transform.Position;
        avatar.Transform.Position = new Vector3(at.X, elevator.Transform.Position.Y, at.Z);
        elevator.ShowSign();
        dialogs.RideEnded();

        // Done: a later ride is a new component.
        Enabled = false;
    }
}
