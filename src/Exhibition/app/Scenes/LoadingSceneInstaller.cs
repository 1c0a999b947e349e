using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>The "Loading" scene: a progress bar shown while the handler swaps scenes.</summary>
public sealed class LoadingSceneInstaller(IEnumerable<ILoadingViewDecorator> decorators) : ISceneInstaller
{
    public string SceneName => Scenes.Loading;

    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        var view = scene.CreateObject("LoadingView").AddComponent(new LoadingView());
        yield return 0.5f;
        foreach (var decorator in decorators)
        {
            decorator.Decorate(view);
        }
    }
}

/// <summary>Adds the visible parts of the loading view in builds that draw (the server has none).</summary>
public interface ILoadingViewDecorator
{
    void Decorate(LoadingView view);
}
