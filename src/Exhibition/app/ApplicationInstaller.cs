using Autofac;
using Autofac.Builder;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Engine.Video;
using Exhibition.Host;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Net.Occupancy;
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

        // 1: the frame-rate overlay.
        if (constants.displayFps)
        {
            builder.Register(c => FrameRateOverlay.Build(c.Resolve<World>().Scenes.Persistent, new FrameRateOverlay(c.Resolve<FrameClock>())))
                .SingleInstance().AutoActivate();
        }

        // 2 .. 7: configuration and shared records.
        builder.RegisterInstance(assets.ProjectRuntimeSetting);
        builder.RegisterInstance(constants);
        builder.RegisterInstance(assets.URLs).OnActivated(e => e.Instance.Inject(e.Context.Resolve<ProjectRuntimeSetting>()));
        builder.RegisterInstance(assets.UserData);
        builder.RegisterType<SplashData>().SingleInstance();
        builder.RegisterType<StageData>().SingleInstance();
        builder.RegisterType<VisitState>().SingleInstance();

        // 8, 9: the timer service and the scene handler, each a component on its own object.
        builder.RegisterComponentOnNewObject<ActionAgent>().AutoActivate();
        builder.RegisterComponentOnNewObject<SceneHandler>().AutoActivate();

        // 10 .. 12: the client initializer, the Arabic-capable font and the in-app web view.
        builder.RegisterComponentOnNewObject<ClientInitializingHandler>().AutoActivate();
        builder.Register(c => c.Resolve<World>().CreatePersistentObject(nameof(TextResources)).AddComponent(new TextResources()))
            .SingleInstance().AutoActivate();
        builder.Register(c => WebViewManagerTemplate.Build(
                c.Resolve<World>().Scenes.Persistent,
                new WebViewManager(c.Resolve<IApplication>(), c.Resolve<DesktopPageDisplay>(), c.Resolve<IWindowPosition>()),
                c.Resolve<UiFactory>()))
            .SingleInstance();

        // 13, 14: the pointer and the screen cover, made from their templates at start (client builds).
        if (!isServer)
        {
            builder.Register(c => ScreenServiceTemplates.CreateMouseCursorController(c.Resolve<World>())).SingleInstance().AutoActivate();
            builder.Register(c => ScreenServiceTemplates.CreateFadeController(c.Resolve<World>(), c.Resolve<UiFactory>(), c.Resolve<Wrapper<NotifcationController>>()))
                .AsSelf().As<IScreenFader>().SingleInstance().AutoActivate();
        }

        // 15: the booth assistants' profiles, kept for the whole run.
        builder.RegisterType<AssistantRepo>().SingleInstance();

        // 16, 17: the network manager with its player template, and the authenticator.
        builder.RegisterType<AvatarTemplate>().SingleInstance();
        builder.RegisterComponentOnNewObject<AvatarNetworkManager>();
        builder.RegisterType<Authenticator>().SingleInstance();

        // 18: the notification center's holder, and the same center as the network manager sees it; the client's
        // splash scene fills both, servers leave them empty.
        builder.RegisterInstance(new Wrapper<NotifcationController>());
        builder.RegisterInstance(new Wrapper<INotificationCenter>());
        if (!isServer)
        {
            builder.RegisterType<NotificationCenterSplashExtension>().As<ISplashSceneExtension>().SingleInstance();
        }

        // 19: the input service of the whole run; tooltips also find the pointer through it.
        builder.Register(c => new InputProvider(c.Resolve<ActionAgent>(), c.Resolve<World>()) { keysCountAsActivity = !application.Platform.IsHosted() })
            .AsSelf().As<IPointerPositionSource>().SingleInstance();

        // 20: the object the host's messages are addressed to.
        builder.RegisterComponentOnNewObject<MainNativeReceiver>().AutoActivate();

        // 21, 22: the splash handler and the host sender of the build.
        if (!isServer)
        {
            builder.RegisterType<ClientSplashHnadler>().As<SplashHandler>().SingleInstance();
            RegisterClientSender(builder, constants).SingleInstance().AutoActivate();
        }
        else
        {
            builder.RegisterType<ServerSplashHandler>().As<SplashHandler>().SingleInstance();
            builder.RegisterType<MockNativeSenderServer>().As<INativeSender>().SingleInstance().AutoActivate();

            // 23 .. 25: the user registry, the assistant registry and the moderation client; the control endpoint beside them.
            builder.RegisterType<UserManager>().As<IUserManager>().SingleInstance();
            builder.RegisterType<AssistantServerManager>().SingleInstance();
            builder.RegisterType<ServerGmClient>().As<IServerGmClient>().SingleInstance().AutoActivate();
            if (HttpServer.IsValidControlPath(assets.Deployment.controlPath))
            {
                builder.Register(c => new HttpServer(assets.Deployment.controlPath, c.Resolve<TimeProvider>())).SingleInstance();
            }

            // The floor's occupancy, sampled from the server's avatars and posted to the back end each minute.
            builder.Register(c =>
            {
                var manager = c.Resolve<Lazy<AvatarNetworkManager>>();
                return new ServerOccupants(() => manager.Value.Server);
            }).As<IOccupancySource>().SingleInstance();
            builder.RegisterComponentOnNewObject<FloorOccupancy>().AutoActivate();
        }

        // 26 .. 28: the web clients, each a component on its own object created at start, and the mock users.
        InstallWebClients(builder, constants, isServer);

        // 29: the wardrobe asset; 30: the character system's global context, at start.
        builder.Register(_ => MasterAvatarRepo.Load(assets.Loader)).OnActivated(e => e.Instance.Random = e.Context.Resolve<Random>()).SingleInstance();
        builder.RegisterComponentOnNewObject<CharacterContext>().AutoActivate();

        // 31: the booth registry, empty until the stage's booths start.
        builder.RegisterType<BoothRepo>().SingleInstance();

        // Whether a native host takes the pictures and pages the hall hands over; without one the client shows them.
        builder.Register(c => new HostPresence(c.Resolve<INativeSender>() is not StandAloneNativeSender)).SingleInstance();

        // The meetings' clock and link opener, and on clients the stage's meeting installer.
        MeetingServices.RegisterApplication(builder, isServer);

        InstallScenes(builder);
    }

    /// <summary>The mock host with <c>mockNative</c>; otherwise the platform's own bridge, or the desktop sender.</summary>
    private IRegistrationBuilder<INativeSender, SimpleActivatorData, SingleRegistrationStyle> RegisterClientSender(ContainerBuilder builder, Constants constants)
    {
        if (constants.mockNative)
        {
            return builder.Register<INativeSender>(c => new MockNativeSender(c.Resolve<MockServerDataBase>(), c.Resolve<Constants>(), c.Resolve<UserData>()));
        }

        return application.Platform switch
        {
            RuntimePlatform.Browser => builder.Register<INativeSender>(c => new WebGLNativeSender(c.Resolve<IHostFunctionBridge>())),
            RuntimePlatform.Android => builder.Register<INativeSender>(c => new AndroidNativeSender(c.Resolve<IAndroidClassBridge>())),
            RuntimePlatform.IOS => builder.Register<INativeSender>(c => new IOSNativeSender(c.Resolve<IHostFunctionBridge>())),
            _ => builder.Register<INativeSender>(c => new StandAloneNativeSender(c.Resolve<Lazy<WebViewManager>>(), c.Resolve<SystemBrowser>())),
        };
    }

    private void InstallWebClients(ContainerBuilder builder, Constants constants, bool isServer)
    {
        // HTTP goes out through sockets; tests bind an in-process source after these bindings.
        builder.RegisterInstance(SocketsHttpHandlerSource.Instance).As<IHttpHandlerSource>();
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
            else
            {
                // The development back end's extension; the mock back end has none, so no card is offered there.
                builder.RegisterComponentOnNewObject<VisitorCardsWebClient>().As<IVisitorCards>();
            }
        }

        if (constants.mockNative || constants.mockWebRequest)
        {
            // The client program may name the record the mock host signs in as (--mock-user).
            builder.RegisterInstance(assets.Loader.Load<MockServerDataBase>(MockServerDataBaseAsset))
                .OnActivated(e =>
                {
                    e.Instance.Random = e.Context.Resolve<Random>();
                    if (e.Context.TryResolve<ClientLaunchOptions>(out var launch) && launch.MockUser is { } record)
                    {
                        e.Instance.index = record;
                    }
                });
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

        // The time seam: the engine's monotonic clock for frame loops, the calendar clock for dates, and the one
        // random source. Programs and tests put their own in with their bindings (a window shares its clock).
        builder.RegisterType<StopwatchTimeSource>().As<ITimeSource>().SingleInstance();
        builder.RegisterInstance(TimeProvider.System).As<TimeProvider>().ExternallyOwned();
        builder.Register(_ => new Random()).SingleInstance();
        builder.RegisterInstance(assets.Deployment);
        builder.RegisterInstance(assets.Loader);
        builder.RegisterType<SceneContexts>().SingleInstance();
        builder.RegisterType<ContainerUtil>().SingleInstance();
        builder.RegisterType<IOUtil>().SingleInstance();
        builder.RegisterInstance(UiTheme.Default);
        builder.RegisterType<UiFactory>().SingleInstance();

        // Helper programs, the desktop browser and page windows; the window back end may bind its own position.
        builder.RegisterType<ProcessLauncher>().As<IProcessLauncher>().SingleInstance();
        builder.RegisterType<SystemBrowser>().SingleInstance();
        builder.RegisterType<DesktopPageDisplay>().SingleInstance();
        builder.RegisterType<DesktopCornerWindowPosition>().As<IWindowPosition>().SingleInstance().PreserveExistingDefaults();

        // The native bridges exist only inside their host applications; here each use says so.
        builder.Register(_ => new UnavailableHostBridge(application.Platform.ToString())).As<IAndroidClassBridge>().As<IHostFunctionBridge>()
            .SingleInstance().PreserveExistingDefaults();

        // The hall's input service replaces this where it is bound.
        builder.RegisterType<EnginePointerPosition>().As<IPointerPositionSource>().SingleInstance().PreserveExistingDefaults();
    }

    private void InstallScenes(ContainerBuilder builder)
    {
        builder.RegisterType<SplashInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<LoadingSceneInstaller>().As<ISceneInstaller>().SingleInstance();
        if (assets.Constants.buildType != BuildType.Server)
        {
            // The client's screens: the splash and loading looks, the login scene, and one event system for the whole run.
            builder.RegisterType<SplashViewExtension>().As<ISplashSceneExtension>().SingleInstance();
            builder.RegisterType<LoadingViewDecorator>().As<ILoadingViewDecorator>().SingleInstance();
            builder.RegisterType<LoginInstaller>().As<ISceneInstaller>().SingleInstance();
            builder.RegisterType<CustomizeSceneInstaller>().As<ISceneInstaller>().SingleInstance();
            builder.Register(c => c.Resolve<World>().CreatePersistentObject(nameof(EventSystem)).AddComponent<EventSystem>())
                .SingleInstance().AutoActivate();
        }

        builder.RegisterType<StageSceneInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<ImageQueueStageBinding>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<HallContentBinding>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<VideoScreensBinding>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<FfmpegVideoDecoder>().As<IVideoDecoder>().SingleInstance();
        builder.Register(_ => HallLayout.Load(assets.Loader)).SingleInstance();

        // The hall, in building order: the shell first, the booths with their installer, then the rest.
        builder.RegisterType<HallShellBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<BoothsBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<ThemePropsBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<MeetingRoomsBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<ElevatorBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<HallNavigationBuilder>().As<IStageBuilder>().SingleInstance();
        builder.RegisterType<StartPointsBuilder>().As<IStageBuilder>().SingleInstance();
        if (assets.Constants.buildType != BuildType.Server)
        {
            builder.RegisterType<CrowdBuilder>().As<IStageBuilder>().SingleInstance();
        }
    }
}
