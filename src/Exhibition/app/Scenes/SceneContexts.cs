using Autofac;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>The application-wide registry of scene containers: one nested lifetime scope per loaded scene.</summary>
public sealed class SceneContexts
{
    private readonly Dictionary<Scene, ILifetimeScope> scopes = [];

    public int Count => scopes.Count;

    public ILifetimeScope? Find(Scene? scene) => scene is not null && scopes.TryGetValue(scene, out var scope) ? scope : null;

    internal void Add(Scene scene, ILifetimeScope scope) => scopes.Add(scene, scope);

    internal void Remove(Scene scene) => scopes.Remove(scene);
}
