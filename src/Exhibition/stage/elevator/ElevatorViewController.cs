using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The elevator's dialogs on the visitor's side. Yes asks the other floor whether it has room and then queues
/// the ride; while the visitor waits, Cancel gives his place up. One dialog or request at a time: taps on the
/// elevator are ignored meanwhile, and a floor check whose dialog has been closed is not acted on.
/// </summary>
public sealed class ElevatorViewController(ElevatorView view, Lazy<StageSceneManager> sceneManager, TravelPlan plan, ILifetimeScope container)
    : Component, ITeleportGuard, IElevatorOffer
{
    public const float FadeSeconds = 0.3f;
    public const string EnteringTitle = "Elevator";
    public const string EnteringFormat = "Take the elevator to Floor {0}?";
    public const string EnteringForFormat = "Take the elevator to Floor {0} for {1}?";
    public const string WaitingTitle = "Waiting for the elevator";
    public const string WaitingText = "You will be called in when it is your turn.";

    private int attempt;

    /// <summary>The elevator the dialogs are about.</summary>
    public Elevator? elevator { get; private set; }

    public bool IsEntering { get; private set; }

    /// <summary>Yes was pressed and the floor has not answered yet.</summary>
    public bool IsChecking { get; private set; }

    /// <summary>The server has this visitor's request.</summary>
    public bool HasRequest { get; private set; }

    public bool IsRiding { get; private set; }

    /// <summary>The request came from the floor's waiting line, which keeps the visitor's place on the other floor.</summary>
    public bool IsCalledByLine { get; private set; }

    /// <summary>A dialog, a request or a ride is under way: the elevator takes no new tap.</summary>
    public bool IsBusy => IsEntering || HasRequest || IsRiding;

    /// <summary>Where a ride from here goes: the floor chosen in the search, or the other floor.</summary>
    public int Destination => plan.floor is { } floor && floor != sceneManager.Value.CurrentFloor ? floor : sceneManager.Value.OtherFloor;

    public ElevatorView View => view;

    /// <summary>Shows the entering dialog for the elevator.</summary>
    public void Open(Elevator target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (IsBusy)
        {
            return;
        }

        elevator = target;
        IsEntering = true;
        view.EntringTitle.Content = EnteringTitle;
        view.EntringMessage.Content = plan.floor == Destination && plan.title is { } company
            ? string.Format(CultureInfo.InvariantCulture, EnteringForFormat, Destination, company)
            : string.Format(CultureInfo.InvariantCulture, EnteringFormat, Destination);
        Show(view.EntringCanvas);
    }

    /// <summary>The entering dialog's Yes: the floor's room is checked, then the ride is asked for.</summary>
    public void Yes()
    {
        if (!IsEntering || IsChecking || elevator is not { } target)
        {
            return;
        }

        IsChecking = true;
        var mine = ++attempt;
        var destination = Destination;
        sceneManager.Value.FloorCheck(
            destination,
            () =>
            {
                if (mine != attempt || !IsEntering || IsDestroyed)
                {
                    return;
                }

                IsChecking = false;
                Request(target, calledByLine: false);
            },
            answer =>
            {
                if (mine != attempt || IsDestroyed)
                {
                    return;
                }

                // The dialog stays open; a full floor may offer its waiting line.
                IsChecking = false;
                if (answer is not null && container.ResolveOptional<FloorLineController>() is { } line && line.Offer(destination, answer))
                {
                    return;
                }

                sceneManager.Value.ShowRefusal(answer);
            });
    }

    /// <summary>The entering dialog's No: walking again.</summary>
    public void No()
    {
        attempt++;
        IsChecking = false;
        IsEntering = false;
        Hide(view.EntringCanvas);
        SetWalking(true);
        plan.Clear();
    }

    /// <summary>The waiting dialog's Cancel: the place in the queue is given up.</summary>
    public void Cancel()
    {
        SetWalking(true);
        if (HasRequest && elevator is { } target)
        {
            sceneManager.Value.LocalPlayer?.CancelScheduleForElevator(target);
        }

        HasRequest = false;
        IsCalledByLine = false;
        plan.Clear();
        CloseWaitingView();
    }

    public void CloseWaitingView() => Hide(view.WaitingCanvas);

    /// <summary>Queues the ride: after a passing floor check, or at once when the floor's waiting line called the visitor.</summary>
    public void Request(Elevator target, bool calledByLine)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (HasRequest || IsRiding || sceneManager.Value.LocalPlayer is not { IsDestroyed: false } player)
        {
            return;
        }

        IsCalledByLine = calledByLine;
        elevator = target;
        IsEntering = false;
        HasRequest = true;
        SetWalking(false);
        player.ScheduleForElevator(target);
        Hide(view.EntringCanvas, () =>
        {
            if (HasRequest)
            {
                view.WaitingTitle.Content = WaitingTitle;
                view.WaitingMessage.Content = WaitingText;
                Show(view.WaitingCanvas);
            }
        });
    }

    /// <summary>
    /// The server calls the visitor in. Only a visitor who asked for this elevator rides; any other call is
    /// answered with a cancel by the caller.
    /// </summary>
    public bool RideStarted(Elevator target)
    {
        if (!HasRequest || !ReferenceEquals(target, elevator))
        {
            return false;
        }

        HasRequest = false;
        IsRiding = true;
        CloseWaitingView();
        return true;
    }

    /// <summary>The ride ended on this floor (the other floor was full or did not answer).</summary>
    public void RideEnded()
    {
        IsRiding = false;
        IsCalledByLine = false;
        plan.Clear();
    }

    public bool AllowTeleport()
    {
        if (IsRiding)
        {
            return false;
        }

        if (HasRequest)
        {
            Cancel();
        }
        else if (IsEntering)
        {
            No();
        }

        return true;
    }

    /// <summary>Takes the visitor to the elevator's door and asks him to ride to the floor of the booth he chose.</summary>
    public void OfferRide(int floor, int boothIdentity, string title)
    {
        if (ToTheDoor() is not { } target)
        {
            return;
        }

        plan.Set(floor, boothIdentity, title);
        Open(target);
    }

    /// <summary>The floor's waiting line called the visitor: he is taken to the elevator's door and queued at once.</summary>
    public void RideCalled(int floor)
    {
        if (ToTheDoor() is not { } target)
        {
            return;
        }

        if (plan.floor != floor)
        {
            plan.Set(floor, 0, null);
        }

        Request(target, calledByLine: true);
    }

    /// <summary>Puts the local visitor in front of the elevator, facing it, standing still; the elevator, or none.</summary>
    private Elevator? ToTheDoor()
    {
        var target = SceneObject.Scene?.FindComponents<Elevator>().FirstOrDefault();
        if (target is null || IsRiding || sceneManager.Value.LocalPlayer is not { IsDestroyed: false } player)
        {
            return null;
        }

        var door = target.Transform.Position + (Flat(target.Transform.Forward) * Elevator.ApproachDistance);
        sceneManager.Value.TeleportPlayer(door, Flat(target.Transform.Position - door));
        if (player.characterController is { } controller)
        {
            controller.EnableMovement = false;
        }

        return target;
    }

    protected override void Start()
    {
        view.EntringCanvas.Alpha = 0f;
        view.WaitingCanvas.Alpha = 0f;
        view.EntringCanvas.SceneObject.SetActive(false);
        view.WaitingCanvas.SceneObject.SetActive(false);
        view.EntringYesButton.OnClick.AddListener(Yes);
        view.EntringNoButton.OnClick.AddListener(No);
        view.WaitingCancelButton.OnClick.AddListener(Cancel);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0 };
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    private void SetWalking(bool walking)
    {
        if (sceneManager.Value.LocalPlayer is { IsDestroyed: false, characterController: { } controller })
        {
            controller.EnableMovement = walking;
        }
    }

    private void Show(CanvasGroup group)
    {
        group.SceneObject.SetActive(true);
        World.Tweens.Kill(group);
        World.Tweens.Fade(group, 1f, FadeSeconds);
    }

    private void Hide(CanvasGroup group, Action? then = null)
    {
        World.Tweens.Kill(group);
        World.Tweens.Fade(group, 0f, FadeSeconds).OnComplete(() =>
        {
            if (!group.IsDestroyed)
            {
                group.SceneObject.SetActive(false);
            }

            then?.Invoke();
        });
    }
}
