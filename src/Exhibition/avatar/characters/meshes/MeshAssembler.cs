using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>
/// Collects vertices and triangles and turns each triangle so that its front faces the outward hint given
/// with it (the engine's meshes want the front side wound clockwise). Normals are smoothed at the end.
/// </summary>
internal sealed class MeshAssembler(string name)
{
    private readonly List<Vector3> positions = [];
    private readonly List<int> indices = [];

    public int Count => positions.Count;

    public int Add(Vector3 position)
    {
        positions.Add(position);
        return positions.Count - 1;
    }

    public Vector3 this[int index] => positions[index];

    /// <summary>A triangle whose front faces along <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-18f)
        {
            return;
        }

        if (Vector3.Dot(face, outward) < 0)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad a-b-c-d split in two, facing <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>Adds the back side of everything so far (separate vertices, so both sides shade smoothly).</summary>
    public void AddBackFaces()
    {
        var count = positions.Count;
        var triangles = indices.Count;
        for (var i = 0; i < count; i++)
        {
            positions.Add(positions[i]);
        }

        for (var t = 0; t < triangles; t += 3)
        {
            indices.Add(indices[t] + count);
            indices.Add(indices[t + 2] + count);
            indices.Add(indices[t + 1] + count);
        }
    }

    public Mesh Build()
    {
        var mesh = new Mesh(name) { Vertices = [.. positions] };
        mesh.Triangles = [.. indices];
        mesh.RecalculateNormals();
        return mesh;
    }
}
