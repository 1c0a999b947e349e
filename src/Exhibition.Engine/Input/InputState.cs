/*
 * Turns raw device state into per-frame input. BeginFrame saves the last held states, pulls a
 * RawInput from the subclass through ReadFrame, copies its values and derives the touch; the
 * getters then only compare the two latched arrays. It must run once per frame: a second call
 * would overwrite the previous states and lose the down and up edges. A press and release that
 * both fall between two calls go unseen.
 */
using System.Numerics;

namespace Exhibition.Engine.Input;

/// <summary>
/// Frame-latched input shared by the real and the scripted device: raw "held" states go in,
/// per-frame down/up edges and the emulated touch come out.
/// </summary>
public abstract class InputState : IInputDevice
{
    /// <summary>
    /// Key values index the arrays directly, so they must run from 0 without gaps.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePrevious = new bool[3];
    private readonly List<Touch> touches = new(1);
    private Vector2 lastPointer;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>
    /// The same list is refilled by BeginFrame, so copy it to keep touches beyond the frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;

    public string TypedText { get; private set; } = string.Empty;

    public bool AnyKey { get; private set; }

    public void BeginFrame()
    {
        // Must precede the overwriting of held below, or no edge would ever show.
        Array.Copy(held, previous, held.Length);
        Array.Copy(mouseHeld, mousePrevious, mouseHeld.Length);
        var raw = ReadFrame();
        // Saved before PointerPosition changes, since the touch delta is the difference of the
        // two.
        lastPointer = PointerPosition;
        PointerPosition = raw.Pointer;
        ScrollDelta = raw.Scroll;
        TypedText = raw.Typed;
        AnyKey = false;
        // Starts at 1, so the key with value 0 never reads as held and never sets AnyKey.
        for (var k = 1; k < KeyCount; k++)
        {
            held[k] = raw.IsKeyHeld((Key)k);
            AnyKey |= held[k];
        }

        for (var b = 0; b < mouseHeld.Length; b++)
        {
            mouseHeld[b] = raw.IsMouseHeld((MouseButton)b);
            // Mouse buttons count towards AnyKey too.
            AnyKey |= mouseHeld[b];
        }

        // Last, because it reads the new button states and both pointer positions.
        EmulateTouch();
    }

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => held[(int)key] && !previous[(int)key];

    public bool GetKeyUp(Key key) => !held[(int)key] && previous[(int)key];

    public bool GetMouseButton(MouseButton button) => mouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => mouseHeld[(int)button] && !mousePrevious[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => !mouseHeld[(int)button] && mousePrevious[(int)button];

    /// <summary>The raw state of the device at the start of this frame.</summary>
    protected abstract RawInput ReadFrame();

    private void EmulateTouch()
    {
        touches.Clear();
        var down = GetMouseButtonDown(MouseButton.Left);
        var up = GetMouseButtonUp(MouseButton.Left);
        // The release frame still passes, so a touch is reported once more as Ended before the
        // list stays empty.
        if (!down && !up && !GetMouseButton(MouseButton.Left))
        {
            return;
        }

        // A new touch has no earlier position, so pointer travel before the press is dropped.
        // While held, moving from (100, 50) to (103, 50) gives delta (3, 0) and Moved.
        var delta = down ? Vector2.Zero : PointerPosition - lastPointer;
        var phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        touches.Add(new Touch(0, PointerPosition, delta, phase));
    }
}

/// <summary>What a device reports for one frame.</summary>
public abstract class RawInput
{
    public Vector2 Pointer { get; set; }

    public Vector2 Scroll { get; set; }

    public string Typed { get; set; } = string.Empty;

    public abstract bool IsKeyHeld(Key key);

    public abstract bool IsMouseHeld(MouseButton button);
}
