/*
 * Builds a world with scripted input, an event system and one canvas, and drives it in frames of a
 * sixtieth of a second. Views go under Root. MoveTo and Click change the scripted pointer and then
 * step the world, so a frame runs on each input state before the next one replaces it.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

/// <summary>A 960 × 540 world with one themed overlay canvas and an event system, for building views with the factory.</summary>
internal sealed class UiTestScreen
{
    public const float Frame = 1f / 60f;

    public UiTestScreen(int width = 960, int height = 540)
    {
        World = new World(Input);
        World.Display.SetResolution(width, height, false);
        World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        Canvas = Factory.CreateCanvas(World.Scenes.Persistent, "Canvas", 0);
    }

    public ScriptedInputDevice Input { get; } = new();

    public World World { get; }

    public UiFactory Factory { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void MoveTo(Vector2 position)
    {
        Input.MovePointer(position);
        Step();
    }

    public void Click(RectTransform target)
    {
        // Move, press and release each get a frame of their own; released in the same frame, the
        // button would not be seen held.
        MoveTo(Centre(target));
        Input.Hold(MouseButton.Left);
        Step();
        Input.Release(MouseButton.Left);
        Step();
    }

    public static Vector2 Centre(RectTransform rect)
    {
        // Averages corners 0 and 2, so X values of 100 and 300 give 200.
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
