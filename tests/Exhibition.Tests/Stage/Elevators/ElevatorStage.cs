/*
 * Sets up what the elevator tests share: a loaded floor 1 with a local visitor, the elevator, its
 * dialogs and a scripted back end. Open builds the harness, loads the stage and places the
 * visitor; the constructor then resolves the controllers from the scene's container, which is why
 * the stage has to be loaded first. Tests act on the exposed objects, answer the capacity question
 * through AnswerCount and read notices through OkShown, YesNoShown and Popups. Disposing the stage
 * disposes the harness.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Tests.Stage.Map;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Elevators;

/// <summary>The stage of floor 1 with a visitor standing in the hall, its elevator and the elevator's dialogs.</summary>
internal sealed class ElevatorStage : IDisposable
{
    private ElevatorStage(StageHarness harness, Scene scene, AvatarNetwork avatar, NotifcationController notifications)
    {
        Harness = harness;
        Scene = scene;
        Avatar = avatar;
        Notifications = notifications;
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        Manager = container.Resolve<StageSceneManager>();
        Dialogs = container.Resolve<ElevatorViewController>();
        Line = container.Resolve<FloorLineController>();
        // Single makes the set-up fail at once if the hall holds no elevator or more than one.
        Elevator = scene.FindComponents<Exhibition.Stage.Elevator>().Single();
    }

    public StageHarness Harness { get; }

    public Scene Scene { get; }

    public AvatarNetwork Avatar { get; }

    public NotifcationController Notifications { get; }

    public StageSceneManager Manager { get; }

    public ElevatorViewController Dialogs { get; }

    public FloorLineController Line { get; }

    public Exhibition.Stage.Elevator Elevator { get; }

    /// <summary>Floor 1, the visitor in the main aisle near the elevator; <paramref name="line"/> is the back end's waiting line (by default none).</summary>
    public static ElevatorStage Open(ScriptedFloorLine? line = null, Action<ContainerBuilder>? bindings = null)
    {
        var harness = new StageHarness(extraBindings: b =>
        {
            b.RegisterInstance<IFloorBoothLists>(new FakeFloorBoothLists());
            b.RegisterInstance<IFloorLine>(line ?? new ScriptedFloorLine());
            // The caller's bindings come last, so they win over the two fakes above when they
            // register the same service.
            bindings?.Invoke(b);
        });
        var notifications = harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        var manager = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<StageSceneManager>();
        var avatar = StageSceneManagerTests.Avatar(harness, scene, 42, ClientType.Client);
        avatar.Transform.Position = new Vector3(0, 0, 18);

        // Walking as once the body is built.
        avatar.characterController!.Enabled = true;
        // The manager has to know the visitor before a test starts, since teleports and elevator
        // taps act on him without naming him.
        manager.LocalPlayer = avatar;
        harness.Step(5);
        return new ElevatorStage(harness, scene, avatar, notifications);
    }

    /// <summary>
    /// Both the open state and the title are compared, so a closed notice that still carries the
    /// title does not count.
    /// </summary>
    public bool OkShown(string title) => Notifications.okInstance.window.IsOpen && Notifications.okInstance.window.titleText!.Content == title;

    /// <summary>The messages of the pop-ups shown now.</summary>
    public IEnumerable<string> Popups => Notifications.popupPool.SceneObject.GetComponentsInChildren<PopupNotificationView>(includeInactive: false)
        .Where(v => v.notification.IsOpen)
        .Select(v => v.notification.description);

    public bool YesNoShown(string title) => Notifications.yesNoInstance.window.IsOpen && Notifications.yesNoInstance.window.titleText!.Content == title;

    /// <summary>Answers the floor's capacity question.</summary>
    public void AnswerCount(bool available)
    {
        // Answers the newest question; if none has been asked yet, the index fails. Any state
        // other than Available counts as a refusal, and the steps afterwards let the answer take
        // effect.
        var (_, answer) = Harness.Web.UserCountRequests[^1];
        answer(new GetUserModel { state = available ? GetUserModel.Available : "full", count = 1 });
        Harness.Step(5);
    }

    public void Dispose() => Harness.Dispose();
}
