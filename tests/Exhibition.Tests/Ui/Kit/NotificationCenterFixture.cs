using System.Numerics;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

/// <summary>A world with a 960 × 540 screen, the action agent, an event system and a notification center, stepped at 60 frames a second.</summary>
internal sealed class NotificationCenterFixture
{
    public const float Frame = 1f / 60f;

    public NotificationCenterFixture(int width = 960, int height = 540)
    {
        World = new World(Input);
        World.Display.SetResolution(width, height, false);
        Agent = World.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(World.Clock));
        World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        Pointer = new FixedPointer();
        // Built inactive, as in the splash scene before it goes live, so it starts once configured.
        var host = World.Scenes.Persistent.CreateObject("NotifcationController");
        host.SetActive(false);
        Controller = host.AddComponent(new NotifcationController(Agent, Pointer));
        NotificationCenterSplashExtension.Configure(Controller, new UiFactory());
        host.SetActive(true);
        Step();
    }

    public ScriptedInputDevice Input { get; } = new();

    public World World { get; }

    public ActionAgent Agent { get; }

    public FixedPointer Pointer { get; }

    public NotifcationController Controller { get; }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> more have passed.</summary>
    public void Wait(double seconds)
    {
        var end = World.Clock.Time + seconds - 1e-6;
        while (World.Clock.Time < end)
        {
            Step();
        }
    }

    public void Click(Vector2 position)
    {
        Input.MovePointer(position);
        Step();
        Input.Hold(MouseButton.Left);
        Step();
        Input.Release(MouseButton.Left);
        Step();
    }

    public sealed class FixedPointer : IPointerPositionSource
    {
        public Vector2 Position { get; set; }

        public Vector2 GetLastPointerPosition() => Position;
    }
}
