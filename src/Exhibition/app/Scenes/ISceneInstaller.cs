using Autofac;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>
/// One scene of the system: its name, the bindings of its container, and how its objects are built.
/// The container is created before the build starts and disposed when the scene unloads.
/// </summary>
public interface ISceneInstaller
{
    string SceneName { get; }

    /// <summary>Binds the scene's own services into its container.</summary>
    void InstallBindings(ContainerBuilder builder);

    /// <summary>Builds the scene's objects, yielding the fraction done; spread long work over several steps.</summary>
    IEnumerable<float> Build(Scene scene, ILifetimeScope container);
}
