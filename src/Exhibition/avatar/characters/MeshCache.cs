using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// Generated meshes by what they were made from (race, shape values, part), so looks that share a body share
/// its meshes. Meshes are never changed after generation. The cache starts over when it grows past its limit.
/// </summary>
public sealed class MeshCache(int limit = 4096)
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<Mesh, int> ids = new(ReferenceEqualityComparer.Instance);

    public int Count => meshes.Count;

    public void Clear()
    {
        meshes.Clear();
        ids.Clear();
    }

    /// <summary>The meshes as one (fewer renderers per avatar), shared by every body that combines the same meshes.</summary>
    internal Mesh Merge(IReadOnlyList<Mesh> parts, string name)
    {
        if (parts.Count == 1)
        {
            return parts[0];
        }

        var key = new System.Text.StringBuilder("merge:");
        foreach (var part in parts)
        {
            key.Append(IdOf(part)).Append(',');
        }

        return GetOrAdd(key.ToString(), () => Meshes.BodyMeshes.Merge(name, [.. parts]));
    }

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
        IdOf(mesh);
        return mesh;
    }

    private int IdOf(Mesh mesh)
    {
        if (!ids.TryGetValue(mesh, out var id))
        {
            id = ids.Count + 1;
            ids[mesh] = id;
        }

        return id;
    }
}
