/*
 * Gives engine meshes a GL vertex array with its buffers and keeps it in step with the mesh's
 * version. Resolve is the way in: it finds or creates the GpuMesh in the mesh's native handle slot
 * and, when the version has changed, frees the old buffers and uploads again. The live list holds
 * the mesh weakly but its GPU side strongly, so Sweep can still free the buffers after the mesh
 * has been collected. Calls that upload or free need the GL context current on their thread.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Exhibition.Engine.Rendering.Mesh;

namespace Exhibition.Raylib.Rendering;

/// <summary>What the window uploaded for an engine mesh (kept in its native handle slot).</summary>
internal sealed class GpuMesh
{
    public uint VertexArray;
    public uint[] Buffers = [];
    /// <summary>
    /// Indices to draw when indexed, vertices otherwise; 0 means there is nothing to draw.
    /// </summary>
    public int Count;
    public bool Indexed;
    /// <summary>
    /// -1 marks a mesh that has not been uploaded yet.
    /// </summary>
    public int Version = -1;
}

/// <summary>
/// Uploads meshes once per version. The engine winds front faces clockwise; GL's front faces are counter-clockwise,
/// so each triangle is reversed on upload and back faces are culled as usual. Meshes with more vertices than
/// 16-bit indices reach are drawn unindexed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// These are raylib's default attribute slots, bound by name (vertexPosition and so on) when it
    /// links a shader. LitShader relies on that, so the numbers must not change alone.
    /// </summary>
    private const int PositionLocation = 0;
    private const int TexCoordLocation = 1;
    private const int NormalLocation = 2;
    private const int ColorLocation = 3;

    private readonly List<(WeakReference<EngineMesh> Mesh, GpuMesh Gpu)> live = [];

    public int Count => live.Count;

    /// <summary>The uploaded mesh, or null for one without triangles.</summary>
    public GpuMesh? Resolve(EngineMesh mesh)
    {
        if (mesh.NativeHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.NativeHandle = gpu;
            live.Add((new WeakReference<EngineMesh>(mesh), gpu));
        }

        if (gpu.Version != mesh.Version)
        {
            // Free comes first because Upload returns early for an empty mesh; the Count of 0 left
            // by Free then makes Resolve answer null.
            Free(gpu);
            Upload(gpu, mesh);
            gpu.Version = mesh.Version;
        }

        return gpu.Count > 0 ? gpu : null;
    }

    public void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].Mesh.TryGetTarget(out _))
            {
                Free(live[i].Gpu);
                live.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in live)
        {
            Free(gpu);
        }

        live.Clear();
    }

    private static void Upload(GpuMesh gpu, EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        var count = mesh.VertexCount;
        if (triangles.Length == 0 || count == 0)
        {
            return;
        }

        // 65,535 vertices have 65,534 as their highest index, which fits a ushort. From 65,536 on,
        // one vertex is written per triangle corner, so shared vertices are repeated.
        var indexed = count <= ushort.MaxValue;
        var n = indexed ? count : triangles.Length;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Vector4[n];
        for (var i = 0; i < n; i++)
        {
            var source = indexed ? i : triangles[Reversed(i)];
            positions[i] = mesh.Vertices[source];
            // A normal, uv or colour array whose length differs from the vertex count is ignored
            // in favour of up, zero or white.
            normals[i] = mesh.Normals.Length == count ? mesh.Normals[source] : Vector3.UnitY;
            uvs[i] = mesh.Uv.Length == count ? mesh.Uv[source] : Vector2.Zero;
            colors[i] = mesh.Colors.Length == count ? mesh.Colors[source].ToVector4() : Vector4.One;
        }

        gpu.VertexArray = Rlgl.LoadVertexArray();
        // The array must stay bound until the index buffer is loaded, since it records the
        // attribute setup and the element buffer.
        Rlgl.EnableVertexArray(gpu.VertexArray);
        var buffers = new List<uint>
        {
            Attribute(positions, PositionLocation, 3),
            Attribute(uvs, TexCoordLocation, 2),
            Attribute(normals, NormalLocation, 3),
            Attribute(colors, ColorLocation, 4),
        };
        if (indexed)
        {
            var indices = new ushort[triangles.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                // Corners 0, 1, 2 are read as 0, 2, 1, and corners 3, 4, 5 as 3, 5, 4.
                indices[i] = (ushort)triangles[Reversed(i)];
            }

            fixed (ushort* data = indices)
            {
                buffers.Add(Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false));
            }
        }

        Rlgl.DisableVertexArray();
        gpu.Buffers = [.. buffers];
        gpu.Count = indexed ? triangles.Length : n;
        gpu.Indexed = indexed;
    }

    /// <summary>Index i of the upload order: the second and third corner of each triangle swap places.</summary>
    private static int Reversed(int i) => (i % 3) switch
    {
        1 => i + 1,
        2 => i - 1,
        _ => i,
    };

    private static uint Attribute<T>(T[] values, int location, int components)
        where T : unmanaged
    {
        uint buffer;
        fixed (T* data = values)
        {
            buffer = Rlgl.LoadVertexBuffer(data, values.Length * sizeof(T), false);
        }

        // Describes the buffer that LoadVertexBuffer has just left bound; zero stride and offset
        // mean tightly packed values.
        Rlgl.SetVertexAttribute((uint)location, components, GlMath.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
    }

    private static void Free(GpuMesh gpu)
    {
        if (gpu.VertexArray != 0)
        {
            Rlgl.UnloadVertexArray(gpu.VertexArray);
            gpu.VertexArray = 0;
        }

        foreach (var buffer in gpu.Buffers)
        {
            Rlgl.UnloadVertexBuffer(buffer);
        }

        gpu.Buffers = [];
        gpu.Count = 0;
    }
}
