using System.Numerics;
using System.Text;

namespace Exhibition.Engine.Input;

/// <summary>
/// Input for tests and headless runs: hold and release keys and buttons, move the pointer and type;
/// the next frame sees the result. Scroll and typed text last one frame.
/// </summary>
public sealed class ScriptedInputDevice : InputState
{
    private readonly Script script = new();

    public void Hold(Key key) => script.Keys.Add(key);

    public void Release(Key key) => script.Keys.Remove(key);

    public void Hold(MouseButton button) => script.Buttons.Add(button);

    public void Release(MouseButton button) => script.Buttons.Remove(button);

    public void MovePointer(Vector2 position) => script.Pointer = position;

    public void Scroll(Vector2 delta) => script.PendingScroll += delta;

    public void Type(string text) => script.PendingText.Append(text);

    public void ReleaseAll()
    {
        script.Keys.Clear();
        script.Buttons.Clear();
    }

    protected override RawInput ReadFrame()
    {
        script.Scroll = script.PendingScroll;
        script.PendingScroll = Vector2.Zero;
        script.Typed = script.PendingText.ToString();
        script.PendingText.Clear();
        return script;
    }

    private sealed class Script : RawInput
    {
        public HashSet<Key> Keys { get; } = [];

        public HashSet<MouseButton> Buttons { get; } = [];

        public Vector2 PendingScroll { get; set; }

        public StringBuilder PendingText { get; } = new();

        public override bool IsKeyHeld(Key key) => Keys.Contains(key);

        public override bool IsMouseHeld(MouseButton button) => Buttons.Contains(button);
    }
}
