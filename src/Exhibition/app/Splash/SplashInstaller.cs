using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>The "Splash" scene: the splash manager, plus whatever the build adds to the scene.</summary>
public sealed class SplashInstaller(IEnumerable<ISplashSceneExtension> extensions) : ISceneInstaller
{
    public string SceneName => Scenes.Splash;

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterComponentOnNewObject<SplashManager>().AutoActivate();
        foreach (var extension in extensions)
        {
            extension.InstallBindings(builder);
        }
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        foreach (var extension in extensions)
        {
            extension.Build(scene, container);
        }

        yield break;
    }
}

/// <summary>Client builds add the splash view and the notification center to the splash scene.</summary>
public interface ISplashSceneExtension
{
    void InstallBindings(ContainerBuilder builder);

    void Build(Scene scene, ILifetimeScope container);
}
