using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>What a generator sees of a build: the body's measures, its race, and the mesh cache.</summary>
internal sealed class PartContext(RaceDefinition race, BodyMetrics metrics, string metricsKey, MeshCache cache)
{
    public RaceDefinition Race { get; } = race;

    public BodyMetrics Body { get; } = metrics;

    public bool Female => Race.Female;

    /// <summary>The mesh for <paramref name="key"/> on this body, generated once and shared after that.</summary>
    public Mesh Mesh(string key, Func<Mesh> generate) => cache.GetOrAdd(Race.Name + "|" + metricsKey + "|" + key, generate);
}
