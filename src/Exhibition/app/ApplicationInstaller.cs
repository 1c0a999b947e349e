using Autofac;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Tweening;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.App;

/// <summary>
/// The application-wide bindings, made once before the first scene, in the order of the binding table.
/// Every binding is a single instance; "at start" ones are created when the container is built.
/// </summary>
public sealed class ApplicationInstaller(ConfigAssets assets, World world, IApplication application, Display display)
{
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

        // 16: the network manager.
        builder.RegisterComponentOnNewObject<AvatarNetworkManager>();

        // 21, 22: the splash handler and the host sender of the build.
        if (isServer)
        {
            builder.RegisterType<ServerSplashHandler>().As<SplashHandler>().SingleInstance();
            builder.RegisterType<MockNativeSenderServer>().As<INativeSender>().SingleInstance().AutoActivate();
        }

        // 29: the wardrobe asset; 30: the character system's global context, at start.
        builder.Register(_ => MasterAvatarRepo.Load(assets.Loader)).SingleInstance();
        builder.RegisterComponentOnNewObject<CharacterContext>().AutoActivate();

        InstallScenes(builder);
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
    }

    private static void InstallScenes(ContainerBuilder builder)
    {
        builder.RegisterType<SplashInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<LoadingSceneInstaller>().As<ISceneInstaller>().SingleInstance();
        builder.RegisterType<StageSceneInstaller>().As<ISceneInstaller>().SingleInstance();
    }
}
