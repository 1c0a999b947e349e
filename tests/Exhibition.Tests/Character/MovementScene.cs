using System.Numerics;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Tests.Character;

/// <summary>
/// A small hall for movement tests: a 20 × 20 floor tagged "ground" with its walkable grid, a camera looking
/// straight down from above, scripted input and the input service on the action agent. Objects are persistent, so
/// they are live at once.
/// </summary>
internal sealed class MovementScene
{
    public const float Frame = 0.02f;
    public const float HalfSize = 10f;

    public MovementScene(bool bake = true)
    {
        World = new World(Input);
        Agent = World.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(World.Clock));
        Provider = new InputProvider(Agent, World);
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * HalfSize, 1, 2 * HalfSize));
        floor.SceneObject.Tag = "ground";
        if (bake)
        {
            World.Navigation.Bake(new NavBakeSettings { Floors = [new NavFloorArea(-HalfSize, -HalfSize, HalfSize, HalfSize, 0)] });
        }

        var cameraObject = World.CreatePersistentObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 30, 0);
        cameraObject.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Camera = cameraObject.AddComponent<Camera>();
    }

    public ScriptedInputDevice Input { get; } = new();

    public World World { get; }

    public ActionAgent Agent { get; }

    public InputProvider Provider { get; }

    public Camera Camera { get; }

    public BoxCollider Box(string name, Vector3 centre, Vector3 size, int layer = Layers.Default)
    {
        var box = World.CreatePersistentObject(name);
        box.Layer = layer;
        box.Transform.Position = centre;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    /// <summary>An avatar with its feet at <paramref name="feet"/>, facing +Z, walking with the scene's input and camera.</summary>
    public CharacterControllerV2 Avatar(Vector3 feet, RecordingCharacterAnimator? animator = null, bool navAgent = true)
    {
        var avatar = World.CreatePersistentObject("Avatar");
        avatar.Layer = Layers.Avatar;
        avatar.Transform.Position = feet;
        var mover = avatar.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0, 0.9f, 0);
        if (navAgent)
        {
            avatar.AddComponent<NavAgent>();
        }

        var controller = avatar.AddComponent<CharacterControllerV2>();
        controller.input = Provider;
        controller.agentCamera = Camera;
        controller.animator = animator ?? new RecordingCharacterAnimator();
        Step();
        return controller;
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var point = Camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    /// <summary>Presses at a point for a few frames and lifts; returns after the frame in which the tap is reported.</summary>
    public void Tap(Vector2 at, int frames = 3)
    {
        Input.MovePointer(at);
        Input.Hold(MouseButton.Left);
        Step(frames);
        Input.Release(MouseButton.Left);
        Step();
    }

    /// <summary>Holds keys for some frames, then lets them go.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        foreach (var key in keys)
        {
            Input.Hold(key);
        }

        Step(frames);
        foreach (var key in keys)
        {
            Input.Release(key);
        }
    }
}

/// <summary>Records what the controller asks of the animator; the state it reports playing is set by the test.</summary>
internal sealed class RecordingCharacterAnimator : ICharacterAnimator
{
    public bool ApplyRootMotion { get; set; } = true;

    public string CurrentState { get; set; } = "idle";

    public Dictionary<string, int> Integers { get; } = [];

    /// <summary>Trigger calls, as "set name" and "reset name".</summary>
    public List<string> Triggers { get; } = [];

    public int State => Integers.GetValueOrDefault(CharacterControllerV2.StateParameter, -1);

    public void SetInteger(string name, int value) => Integers[name] = value;

    public void SetTrigger(string name) => Triggers.Add("set " + name);

    public void ResetTrigger(string name) => Triggers.Add("reset " + name);

    public bool IsTriggerSet(string name) => Triggers.LastOrDefault(t => t.EndsWith(" " + name, StringComparison.Ordinal)) == "set " + name;

    public string GetCurrentStateName(int layer) => CurrentState;
}

/// <summary>A joystick held at a fixed deflection.</summary>
internal sealed class FixedJoystick : IJoystick
{
    public Vector2 input { get; set; }

    public bool Active { get; private set; } = true;

    public void SetActive(bool value) => Active = value;
}
