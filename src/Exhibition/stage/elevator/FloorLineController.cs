using System.Globalization;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Waiting for a full floor. Where the back end keeps a waiting line, "Floor is full" offers to wait; the visitor
/// is told his place as the line moves, and when his turn comes he is called to the elevator with a notice he has
/// a minute to accept. He leaves the line when he declines, lets the call run out, or leaves the hall (a floor
/// change, a log-out, a lost connection); a back end without a line answers nothing and only "Floor is full" is shown.
/// </summary>
public sealed class FloorLineController(
    Lazy<StageSceneManager> sceneManager,
    Lazy<ElevatorViewController> dialogs,
    Wrapper<NotifcationController> notification,
    ActionAgent agent,
    IFloorLine? line = null) : Component
{
    public const float PollSeconds = 3f;
    public const float ProbeSeconds = 5f;
    public const float PlaceNoticeSeconds = 4f;
    public const string OfferFormat = "We are sorry but the floor is full. Would you like to wait in line for Floor {0}? We will call you to the elevator when a place is free.";
    public const string PlaceFormat = "You are {0} in line for Floor {1}";
    public const string CalledTitleFormat = "Your turn for Floor {0}";
    public const string CalledFormat = "A place on Floor {0} is kept for you for {1} seconds. Take the elevator now?";
    public const string MissedFormat = "Your place in line for Floor {0} has gone to the next visitor.";
    public const string LeftFormat = "You left the line for Floor {0}.";

    private ActionHandle? probe;
    private ActionHandle? callLimit;
    private int callToken;
    private float sincePoll;
    private int lastPosition;
    private bool boarding;

    /// <summary>The floor whose line the visitor is in, if any.</summary>
    public int? floor { get; private set; }

    /// <summary>A call is waiting for the visitor's answer.</summary>
    public bool IsCalled { get; private set; }

    /// <summary>The visitor's place in the line when last told, 1 being next; 0 when not in line.</summary>
    public int position => lastPosition;

    /// <summary>
    /// The floor was found full: when the back end keeps a line, asks whether to wait in it and answers true (a
    /// back end that turns out not to answer gets the plain notice). False when there is no line to offer.
    /// </summary>
    public bool Offer(int destination, GetUserModel answer)
    {
        if (line is null || floor is not null)
        {
            return false;
        }

        var handled = false;
        probe = agent.Delay(
            () =>
            {
                handled = true;
                sceneManager.Value.ShowRefusal(answer);
            },
            ProbeSeconds);
        line.Status(destination, status =>
        {
            if (handled || IsDestroyed)
            {
                return;
            }

            handled = true;
            agent.StopAction(probe);
            if (status is null)
            {
                sceneManager.Value.ShowRefusal(answer);
                return;
            }

            notification.value?.OpenYesNoNotification(
                StageSceneManager.FloorIsFullTitle,
                string.Format(CultureInfo.InvariantCulture, OfferFormat, destination),
                () => Join(destination),
                null);
        });
        return true;
    }

    /// <summary>Joins the floor's line; the elevator's dialog closes and the visitor walks again while he waits.</summary>
    public void Join(int destination)
    {
        if (line is null || floor is not null)
        {
            return;
        }

        line.Join(destination, status =>
        {
            if (IsDestroyed || status is null)
            {
                return;
            }

            floor = destination;
            lastPosition = 0;
            sincePoll = 0;
            if (dialogs.Value.IsEntering)
            {
                dialogs.Value.No();
            }

            Apply(status);
        });
    }

    /// <summary>Gives up the place in the line.</summary>
    public void Leave()
    {
        if (floor is not { } waitedFor)
        {
            return;
        }

        line?.Leave(waitedFor);
        Forget();
        notification.value?.ShowPopupNotification(string.Format(CultureInfo.InvariantCulture, LeftFormat, waitedFor), ViewSide.Bottom, PlaceNoticeSeconds);
    }

    /// <summary>"1st", "2nd", "3rd", "4th" ... "11th", "12th", "13th", "21st" ...</summary>
    public static string Ordinal(int n)
    {
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    protected override void Update()
    {
        if (floor is not { } waitedFor || line is null || boarding)
        {
            return;
        }

        sincePoll += World.Clock.DeltaTime;
        if (sincePoll < PollSeconds)
        {
            return;
        }

        sincePoll = 0;
        line.Status(waitedFor, status =>
        {
            if (!IsDestroyed && floor == waitedFor && status is not null)
            {
                Apply(status);
            }
        });
    }

    protected override void OnDestroy()
    {
        agent.StopAction(probe);
        agent.StopAction(callLimit);

        // Leaving the hall leaves the line, except on the way to the floor that called him.
        if (floor is { } waitedFor && !boarding)
        {
            line?.Leave(waitedFor);
        }
    }

    private void Apply(FloorLineStatus status)
    {
        var waitedFor = floor!.Value;
        switch (status.state)
        {
            case FloorLineStatus.Called:
                if (!IsCalled)
                {
                    Call(waitedFor, Math.Max(1, status.secondsLeft));
                }

                break;
            case FloorLineStatus.Waiting:
                IsCalled = false;
                if (status.position != lastPosition)
                {
                    lastPosition = status.position;
                    notification.value?.ShowPopupNotification(
                        string.Format(CultureInfo.InvariantCulture, PlaceFormat, Ordinal(status.position), waitedFor), ViewSide.Bottom, PlaceNoticeSeconds);
                }

                break;
            case FloorLineStatus.Boarding:
                break;
            default:
                // Out of the line: the call ran out, or the back end dropped him.
                Forget();
                notification.value?.ShowPopupNotification(string.Format(CultureInfo.InvariantCulture, MissedFormat, waitedFor), ViewSide.Bottom, PlaceNoticeSeconds);
                break;
        }
    }

    /// <summary>His turn: a notice to accept within the time the place is kept.</summary>
    private void Call(int waitedFor, int seconds)
    {
        IsCalled = true;
        var token = ++callToken;
        notification.value?.OpenYesNoNotification(
            string.Format(CultureInfo.InvariantCulture, CalledTitleFormat, waitedFor),
            string.Format(CultureInfo.InvariantCulture, CalledFormat, waitedFor, seconds),
            () =>
            {
                if (token == callToken)
                {
                    TakeCall();
                }
            },
            () =>
            {
                if (token == callToken)
                {
                    Leave();
                }
            });
        agent.StopAction(callLimit);
        callLimit = agent.Delay(
            () =>
            {
                if (token != callToken || IsDestroyed || !IsCalled)
                {
                    return;
                }

                notification.value?.yesNoInstance.window.CloseWindow();
                line?.Leave(waitedFor);
                Forget();
                notification.value?.ShowPopupNotification(string.Format(CultureInfo.InvariantCulture, MissedFormat, waitedFor), ViewSide.Bottom, PlaceNoticeSeconds);
            },
            seconds);
    }

    /// <summary>The visitor takes his call: he is taken to the elevator and rides to the floor that called him.</summary>
    public void TakeCall()
    {
        if (!IsCalled || floor is not { } waitedFor)
        {
            return;
        }

        agent.StopAction(callLimit);
        callToken++;
        line?.Board(waitedFor, taken =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (!taken)
            {
                Forget();
                notification.value?.ShowPopupNotification(string.Format(CultureInfo.InvariantCulture, MissedFormat, waitedFor), ViewSide.Bottom, PlaceNoticeSeconds);
                return;
            }

            boarding = true;
            IsCalled = false;
            dialogs.Value.RideCalled(waitedFor);
        });
    }

    private void Forget()
    {
        agent.StopAction(callLimit);
        callToken++;
        floor = null;
        IsCalled = false;
        lastPosition = 0;
    }
}
