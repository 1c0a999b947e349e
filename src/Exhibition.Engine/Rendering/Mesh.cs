using System.Numerics;
using Exhibition.Engine.Geometry;

namespace Exhibition.Engine.Rendering;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, texture coordinates and colours, and triangle indices.
/// Triangles are wound clockwise when seen from their front side, as suits the engine's left-handed axes,
/// so cross(b - a, c - a) points out of the front; a back end whose front faces are counter-clockwise
/// reverses each triangle when it uploads. Every change bumps
/// <see cref="Version"/> so the drawing back end knows to upload the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Increases with every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>A slot the drawing back end owns (for example its uploaded buffers); the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>Setting the positions drops normals, coordinates and colours of another length, and triangles that no longer fit.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            if (normals.Length != vertices.Length)
            {
                normals = [];
            }

            if (uv.Length != vertices.Length)
            {
                uv = [];
            }

            if (colors.Length != vertices.Length)
            {
                colors = [];
            }

            if (Array.Exists(triangles, i => i >= vertices.Length))
            {
                triangles = [];
            }

            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = CheckLength(value, nameof(Normals));
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = CheckLength(value, nameof(Uv));
            Changed();
        }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = CheckLength(value, nameof(Colors));
            Changed();
        }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            }

            foreach (var index in value)
            {
                if (index < 0 || index >= vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), "Triangle index " + index + " is outside the " + vertices.Length + " vertices.");
                }
            }

            triangles = value;
            Changed();
        }
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        triangles = [];
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(vertices);
        Changed();
    }

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = triangles[t];
            var b = triangles[t + 1];
            var c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }

        for (var i = 0; i < result.Length; i++)
        {
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        }

        normals = result;
        Changed();
    }

    private T[] CheckLength<T>(T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            throw new ArgumentException(what + " has " + value.Length + " entries for " + vertices.Length + " vertices.", nameof(value));
        }

        return value;
    }

    private void Changed() => Version++;
}
