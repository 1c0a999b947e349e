using Autofac;
using Exhibition.Engine;

namespace Exhibition.App;

/// <summary>
/// Finds the container of the active scene, for objects made at run time (avatars) that take their
/// dependencies from the scene they appear in. An injected service rather than a static class, so
/// several worlds (tests, bots) can run in one process.
/// </summary>
public sealed class ContainerUtil(World world, SceneContexts contexts, ILifetimeScope application)
{
    /// <summary>The active scene's container; the application container when the active scene has none.</summary>
    public ILifetimeScope GetSceneContainer() => contexts.Find(world.Scenes.ActiveScene) ?? application;
}
