/*
 * Gives each load of a scene its own child container, published in SceneContexts before the
 * installer builds and withdrawn when the scene unloads.
 */
using Autofac;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>Turns an <see cref="ISceneInstaller"/> into an engine scene definition with its own nested container.</summary>
public sealed class InstalledScene(ISceneInstaller installer, ILifetimeScope application, SceneContexts contexts) : ISceneDefinition
{
    public string Name => installer.SceneName;

    public IEnumerable<float> Build(Scene scene)
    {
        var container = application.BeginLifetimeScope(builder =>
        {
            // Lent, not owned: disposing the container leaves the scene alone.
            builder.RegisterInstance(scene).ExternallyOwned();
            installer.InstallBindings(builder);
        });
        contexts.Add(scene, container);
        scene.OnUnload(() =>
        {
            // Removed first, so Find cannot return a disposed container.
            contexts.Remove(scene);
            container.Dispose();
        });

        // Runs lazily, one installer step per value the caller pulls.
        foreach (var progress in installer.Build(scene, container))
        {
            yield return progress;
        }
    }
}
