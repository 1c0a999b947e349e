using Autofac;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Tweening;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.App;

/// <summary>
/// The application-wide bindings, made once before the first scene, in the order of the binding table.
/// Every binding is a single instance; "at start" ones are created when the container is built.
/// </summary>
public sealed class ApplicationInstaller(ConfigAssets assets, World world, IApplication application, Display display)
{
    public const string MockServerDataBaseAsset = "MockServerDataBase.json";

    public void Install(ContainerBuilder builder)
    {
        var constants = assets.Constants;
        var isServer = constants.buildType == BuildType.Server;
        InstallPlatform(builder);

        // 2 .. 7: configuration and shared records.
        builder.RegisterInstance(assets.ProjectRuntimeSetting);
        builder.RegisterInstance(constants);
        builder.RegisterInstance(assets.URLs).OnActivated(e => e.Instance.Inject(e.Context.Resolve<ProjectRuntimeSetting>()));
        builder.RegisterInstance(assets.UserData);
        builder.RegisterType<SplashData>().SingleInstance();
        builder.RegisterType<StageData>().SingleInstance();

        // 8, 9: the timer service and the scene handler, each a component on its own object.
        builder.RegisterComponentOnNewObject<ActionAgent>().AutoActivate();
        builder.RegisterComponentOnNewObject<SceneHandler>().AutoActivate();

        // 13, 14: the pointer and the screen cover, made from their templates at start (client builds).
        if (!isServer)
        {
            builder.Register(c => ScreenServiceTemplates.CreateMouseCursorController(c.Resolve<World>())).SingleInstance().AutoActivate();
            builder.Register(c => ScreenServiceTemplates.CreateFadeController(c.Resolve<World>(), c.Resolve<UiFactory>(), c.Resolve<Wrapper<NotifcationController>>()))
                .AsSelf().As<IScreenFader>().SingleInstance().AutoActivate();
        }

        // 16: the network manager.
        builder.RegisterComponentOnNewObject<AvatarNetworkManager>();

        // 18: the notification center's holder; the client's splash scene fills it.
        builder.RegisterInstance(new Wrapper<NotifcationController>());
        if (!isServer)
        {
            builder.RegisterType<NotificationCenterSplashExtension>().As<ISplashSceneExtension>().SingleInstance();
        }

        // 21, 22: the splash handler and the host sender of the build.
        if (isServer)
        {
            builder.RegisterType<ServerSplashHandler>().As<SplashHandler>().SingleInstance();
            builder.RegisterType<MockNativeSenderServer>().As<INativeSender>().SingleInstance().AutoActivate();
        }

        // 26 .. 28: the web clients, each a component on its own object created at start, and the mock users.
        InstallWebClients(builder, constants, isServer);

        InstallScenes(builder);
    }

    private void InstallWebClients(ContainerBuilder builder, Constants constants, bool isServer)
    {
        if (constants.mockWebRequest)
        {
            builder.RegisterComponentOnNewObject<MockWebRequestManager>().As<IWebRequestManager>().AutoActivate();
            builder.RegisterComponentOnNewObject<MockServerWebRequestManager>().As<IServerWebRequestManager>().AutoActivate();
        }
        else
        {
            builder.RegisterComponentOnNewObject<WebRequestManager>().As<IWebRequestManager>().AutoActivate();
            if (isServer)
            {
                builder.RegisterComponentOnNewObject<ServerWebRequestManager>().As<IServerWebRequestManager>().AutoActivate();
            }
        }

        if (constants.mockNative || constants.mockWebRequest)
        {
            builder.RegisterInstance(assets.Loader.Load<MockServerDataBase>(MockServerDataBaseAsset));
        }

        // The picture queue ranks by the local avatar's position; until the stage provides one there is none.
        builder.RegisterType<NoLocalPlayerPosition>().As<ILocalPlayerPosition>().SingleInstance();
    }

    private void InstallPlatform(ContainerBuilder builder)
    {
        builder.RegisterInstance(world).ExternallyOwned();
        builder.RegisterInstance(world.Clock).ExternallyOwned();
        builder.RegisterInstance(world.MainThread).ExternallyOwned();
        builder.RegisterInstance(world.Tweens).ExternallyOwned();
        builder.RegisterInstance(world.Input).As<IInputDevice>().ExternallyOwned();
        builder.RegisterInstance(application).As<IApplication>().ExternallyOwned();
        builder.RegisterInstance(display).ExternallyOwned();
        builder.RegisterType<FramePacing>().SingleInstance();
        builder.RegisterInstance(assets.Deployment);
        builder.RegisterInstance(assets.Loader);
        builder.RegisterType<SceneContexts>().SingleInstance();
        builder.RegisterType<ContainerUtil>().SingleInstance();
        builder.RegisterType<IOUtil>().SingleInstance();
        builder.RegisterInstance(UiTheme.Default);
        builder.RegisterType<UiFactory>().SingleInstance();

        // The hall's input service replaces this where it is bound.
        builder.RegisterType<EnginePointerPosition>().As<IPointerPositionSource>().SingleInstance().PreserveExistingDefaults();
    }

    private static void InstallScenes(ContainerBuilder builder)
    {
        builder.RegisterType<SplashInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<LoadingSceneInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<StageSceneInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<ImageQueueStageBinding>().As<IStageBuilder>().SingleInstance();
    }
}
