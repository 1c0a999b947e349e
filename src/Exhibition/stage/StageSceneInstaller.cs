using Autofac;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Tweening;
using Exhibition.Host;
using Exhibition.Meetings;
using Exhibition.Social;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The "Stage" scene: the exhibition hall, built by the hall's builders, with the stage's own screens and
/// controllers bound in its container. The screens and the stage manager are made once the hall stands, in
/// the order of the binding table, so that everything they look for in the scene is there.
/// </summary>
public sealed class StageSceneInstaller(IEnumerable<IStageBuilder> builders, UserData userData, Constants constants) : ISceneInstaller
{
    public string SceneName => Scenes.Stage01;

    public void InstallBindings(ContainerBuilder builder)
    {
        foreach (var stageBuilder in builders)
        {
            stageBuilder.InstallBindings(builder);
        }

        // 2, 3: the overlay with its buttons (and the logout button on it), then the tutorial over it.
        builder.Register(c => StageViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.Register(c => c.Resolve<StageView>().logoutView).SingleInstance();
        builder.RegisterComponentOnNewObject<LogoutViewController>();
        builder.Register(c => TutorialTemplate.Build(
                c.Resolve<StageView>().canvas.Transform, c.Resolve<UiFactory>(), c.Resolve<IInputDevice>(), c.Resolve<ActionAgent>(), c.Resolve<TweenRunner>()))
            .SingleInstance();

        // 4: the floor console.
        builder.Register(c => ConsoleViewTemplate.Build(c.Resolve<StageView>().canvas.Transform, c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<ConsoleViewController>();

        // 7: the business card, above the overlay's buttons.
        builder.Register(c => BusinessCardViewTemplate.Build(c.Resolve<UiFactory>().CreateCanvas(c.Resolve<Scene>(), nameof(BusinessCardView), BusinessCardViewTemplate.SortingOrder).Transform, c.Resolve<UiFactory>()))
            .SingleInstance();
        builder.RegisterComponentOnNewObject<BusinessCardViewController>();

        // 8: the stand view, over the hall while a booth's products are shown.
        builder.Register(c => StandViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<StandViewController>();

        // 10: the name tag of the avatar under the pointer.
        builder.Register(c => NameTagViewTemplate.Build(c.Resolve<StageView>().canvas.Transform, c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<NameTagViewController>();

        // 15: an assistant hears visitors arrive.
        if (userData.userInfo.clientType == ClientType.Assistant)
        {
            builder.RegisterComponentOnNewObject<AssisstantSoundController>();
        }

        // 16: the hall's main camera.
        builder.Register(c => c.Resolve<Scene>().FindComponents<Camera>().First(camera => camera.SceneObject.Tag == Camera.MainCameraTag))
            .SingleInstance().ExternallyOwned();

        // 17: the stage's coordinator, which also tells the picture queue where the visitor stands.
        builder.RegisterComponentOnNewObject<StageSceneManager>().As<ILocalPlayerPosition>();

        // 18: the character builder, which turns looks into avatar bodies and keeps a copy of each look.
        builder.RegisterComponentOnNewObject<CharcterBuilder>();

        // 19: the on-screen joystick, made when the stage manager asks for it.
        builder.Register(c => JoystickViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>(), c.Resolve<StageView>().canvas.Transform)).SingleInstance();

        // 20: the host's messages go to the stage while it lives.
        builder.RegisterComponentOnNewObject<StageNativeReceiver>();

        // The visitor's meetings: the reservation list, the reminders and the schedule.
        MeetingServices.RegisterStage(builder);
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        var root = scene.CreateObject("Stage");
        yield return 0.1f;
        var all = builders.ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            foreach (var step in all[i].Build(scene, root.Transform, container))
            {
                yield return 0.1f + (0.85f * (i + Math.Clamp(step, 0f, 1f)) / all.Length);
            }
        }

        CreateScreens(container);
        yield return 1f;
    }

    /// <summary>What the binding table makes at once, in its order.</summary>
    private void CreateScreens(ILifetimeScope container)
    {
        container.Resolve<StageView>();
        container.Resolve<LogoutViewController>();
        container.Resolve<TutorialViewController>();
        container.Resolve<ConsoleView>();
        container.Resolve<ConsoleViewController>();
        container.Resolve<BusinessCardView>();
        container.Resolve<BusinessCardViewController>();
        container.Resolve<StandView>();
        container.Resolve<StandViewController>();
        container.Resolve<NameTagView>();
        container.Resolve<NameTagViewController>();
        if (userData.userInfo.clientType == ClientType.Assistant)
        {
            container.Resolve<AssisstantSoundController>();
        }

        container.Resolve<StageSceneManager>();
        if (constants.buildType != BuildType.Server)
        {
            // Visitors see who staffs each booth and may leave their cards; assistants read the cards left for them.
            container.Resolve<StaffPresence>();
            container.Resolve<VisitorCardsController>();
        }

        MeetingServices.CreateStageScreens(container);
        container.Resolve<CharcterBuilder>();
        container.Resolve<StageNativeReceiver>();
    }
}

/// <summary>A part of the hall (floor, booths, start points, ...) that the stage scene builds.</summary>
public interface IStageBuilder
{
    void InstallBindings(ContainerBuilder builder);

    /// <summary>Builds its objects under <paramref name="root"/>, yielding its own fraction done.</summary>
    IEnumerable<float> Build(Scene scene, Engine.Objects.Transform root, ILifetimeScope container);
}
