/*
 * Gives UI tests a running world that they drive by scripted input. The constructor builds the
 * world on the scripted device, sets the screen size, then adds a canvas and the event system.
 * Tests place objects with Box and act through MoveTo, Press, Release, Tap and Type, which change
 * the device and then step the world, so the input has been through a frame when the call returns.
 */
using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

/// <summary>A world with a 960 × 540 screen, one overlay canvas that takes the pointer, and an event system.</summary>
internal sealed class UiTestWorld
{
    public const float Frame = 1f / 60f;

    public UiTestWorld(int width = 960, int height = 540)
    {
        // Input is already set here, because property initialisers run before the constructor
        // body.
        World = new World(Input);
        World.Display.SetResolution(width, height, false);
        Canvas = CreateCanvas("Canvas");
        EventSystem = World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
    }

    public ScriptedInputDevice Input { get; } = new();

    public World World { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public RectTransform Root => Canvas.RectTransform;

    public Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var sceneObject = World.CreatePersistentObject(name);
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        sceneObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A UI object with its lower-left corner at (x, y) in the parent's lower-left-based units.</summary>
    public SceneObject Box(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var parentObject = (parent ?? Root).SceneObject;
        var created = parentObject.CreateChild(name);
        // With the three leading vectors at zero, the position is measured from the parent's
        // lower-left corner to the object's own.
        created.GetRectTransform()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return created;
    }

    public T Box<T>(string name, float x, float y, float width, float height, Transform? parent = null)
        where T : Component, new() => Box(name, x, y, width, height, parent).AddComponent<T>();

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void MoveTo(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Step();
    }

    public void Press()
    {
        Input.Hold(MouseButton.Left);
        Step();
    }

    public void Release()
    {
        Input.Release(MouseButton.Left);
        Step();
    }

    /// <summary>
    /// Takes three frames: the pointer arrives before the button goes down, and press and release
    /// fall in different frames.
    /// </summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>Holds the keys for one frame, then releases them for one.</summary>
    public void Tap(params Key[] keys)
    {
        // The keys all go down before the one step, so a combination such as a modifier and a
        // letter is seen in the same frame.
        foreach (var key in keys)
        {
            Input.Hold(key);
        }

        Step();
        foreach (var key in keys)
        {
            Input.Release(key);
        }

        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }
}
