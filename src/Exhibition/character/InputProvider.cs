using System.Numerics;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Ui;

namespace Exhibition.Character;

/// <summary>
/// The client's one input service: walking directions from the keys and the on-screen joystick, taps, and
/// whether the pointer is over the screen overlay. A tap is a single touch that lasted 1 to 10 frames; it is
/// reported for exactly one frame, the first in which that touch is no longer the only one on the screen.
/// </summary>
public sealed class InputProvider : IPointerPositionSource
{
    public const int TouchFrameThreshold = 10;
    public const float joystickThreshold = 0.3f;

    private readonly IInputDevice device;
    private readonly World world;
    private bool enable = true;

    /// <summary>The service of the whole run: it hooks itself to the agent's frame and late-frame hooks.</summary>
    public InputProvider(ActionAgent agent, World world)
        : this(world)
    {
        ArgumentNullException.ThrowIfNull(agent);
        this.agent = agent;
        agent.OnUpdate += OnFrame;
        agent.OnLateUpdate += OnLateFrame;
        world.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>A provider without frame hooks; its owner calls <see cref="OnFrame"/> and <see cref="OnLateFrame"/>.</summary>
    public InputProvider(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        device = world.Input;
    }

    public ActionAgent? agent { get; }

    /// <summary>Consecutive frames, up to now, with exactly one touch on the screen.</summary>
    public int touchFrameCount { get; private set; }

    /// <summary>True in the one frame in which a tap ended.</summary>
    public bool touch { get; private set; }

    /// <summary>Where the last frame's single touch was, in screen pixels.</summary>
    public Vector2 lastPointerPosition { get; private set; }

    public IJoystick? joystick { get; private set; }

    public bool Forward => enable && (device.GetKey(Key.W) || JoystickInput.Y > joystickThreshold);

    public bool Backward => enable && (device.GetKey(Key.S) || JoystickInput.Y < -joystickThreshold);

    public bool Right => enable && (device.GetKey(Key.D) || JoystickInput.X > joystickThreshold);

    public bool Left => enable && (device.GetKey(Key.A) || JoystickInput.X < -joystickThreshold);

    /// <summary>The Return key went down this frame.</summary>
    public bool EnterDown => enable && device.GetKeyDown(Key.Enter);

    public bool InteractButton => touch;

    /// <summary>When false no direction is reported and the character stops; setting it also shows or hides the joystick.</summary>
    public bool Enable
    {
        get => enable;
        set
        {
            enable = value;
            joystick?.SetActive(value);
        }
    }

    private Vector2 JoystickInput => joystick?.input ?? Vector2.Zero;

    /// <summary>
    /// Whether the walking and turning keys show that the visitor is there (<see cref="GetAnyActivity"/>). On a desktop
    /// without host they are the main way to walk; on a touch screen only taps and the joystick count.
    /// </summary>
    public bool keysCountAsActivity { get; init; }

    /// <summary>A tap this frame or a joystick deflection beyond the threshold; keys do not count.</summary>
    public bool GetAnyInput() => touch || (joystick is not null && joystick.input.Length() > joystickThreshold);

    /// <summary>What keeps a visitor from being timed out: any input, and where keys count, W, A, S or D held.</summary>
    public bool GetAnyActivity() =>
        GetAnyInput() || (keysCountAsActivity && (device.GetKey(Key.W) || device.GetKey(Key.A) || device.GetKey(Key.S) || device.GetKey(Key.D)));

    /// <summary>Any key or mouse button held.</summary>
    public bool GetAnyKey() => device.AnyKey;

    /// <summary>
    /// Where the pointer is: the last frame's single touch while a finger is down, otherwise the pointer of this
    /// frame. A mouse moves without touching, and a hint shown this frame belongs where the mouse is now, not where
    /// it was a frame ago (after a quick move, far away).
    /// </summary>
    public Vector2 GetLastPointerPosition() => CountTouches(out _) == 0 ? device.PointerPosition : lastPointerPosition;

    /// <summary>Whether an element of the screen overlay lies under the pointer (<see cref="GetLastPointerPosition"/>).</summary>
    public bool IsPointerOverUIObject() => IsPointerOverUIObject(GetLastPointerPosition());

    /// <summary>Whether an element of the screen overlay lies under a screen point, through the current event system.</summary>
    public bool IsPointerOverUIObject(Vector2 screenPoint) => world.Ui.CurrentEventSystem?.IsPointerOverUIObject(screenPoint) ?? false;

    public void SetJoyStick(IJoystick? value) => joystick = value;

    /// <summary>
    /// The screens that switch input off (the business card, the map) belong to the hall; when the hall goes while
    /// one is open (a floor change, a lost connection), walking must not stay off in the next hall.
    /// </summary>
    private void OnSceneUnloaded(Engine.Scenes.Scene scene)
    {
        if (!enable)
        {
            Enable = true;
        }
    }

    /// <summary>Tap detection; once per frame.</summary>
    public void OnFrame()
    {
        touch = false;
        if (CountTouches(out _) == 1)
        {
            touchFrameCount++;
            return;
        }

        touch = touchFrameCount is >= 1 and <= TouchFrameThreshold;
        touchFrameCount = 0;
    }

    /// <summary>Remembers the pointer after the frame's other work.</summary>
    public void OnLateFrame()
    {
        var count = CountTouches(out var position);
        if (count == 1)
        {
            lastPointerPosition = position;
        }
        else if (count == 0)
        {
            // A mouse points without touching; on a touch screen this is where the last finger was.
            lastPointerPosition = device.PointerPosition;
        }
    }

    /// <summary>Fingers still on the screen; one that lifted this frame no longer counts.</summary>
    private int CountTouches(out Vector2 position)
    {
        position = default;
        var count = 0;
        foreach (var t in device.Touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            if (count == 0)
            {
                position = t.Position;
            }

            count++;
        }

        return count;
    }
}
