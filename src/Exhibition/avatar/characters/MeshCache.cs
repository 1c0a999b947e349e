using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// Generated meshes by what they were made from (race, shape values, part), so looks that share a body share
/// its meshes. Meshes are never changed after generation. The cache starts over when it grows past its limit.
/// </summary>
public sealed class MeshCache(int limit = 4096)
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    public int Count => meshes.Count;

    public void Clear() => meshes.Clear();

    internal Mesh GetOrAdd(string key, Func<Mesh> generate)
    {
        if (meshes.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        if (meshes.Count >= limit)
        {
            meshes.Clear();
        }

        mesh = generate();
        meshes[key] = mesh;
        return mesh;
    }
}
