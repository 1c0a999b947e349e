/*
 * Checks the generated meshes for size, normals and winding, and the rules a mesh enforces when
 * its arrays are replaced. The shape table feeds names to Build, which makes the mesh that the
 * common geometry test inspects. Separate tests tie the winding to what a camera sees and look
 * closely at the rounded box.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Tests.Rendering;

public sealed class MeshPrimitivesTests
{
    /// <summary>
    /// Plane and quad are flat, so one component of their size is zero.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "cube", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "plane", new Vector3(10, 0, 10) },
        { "quad", new Vector3(1, 1, 0) },
        { "rounded box", new Vector3(2, 1, 3) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_size_unit_normals_and_fronts_facing_out(string name, Vector3 size)
    {
        var mesh = Build(name);

        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, name + " is " + mesh.Bounds.Size);
        Assert.True(mesh.Triangles.Length >= 6 && mesh.Triangles.Length % 3 == 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2]);
            // The cross product gives the side the winding faces. For (0,0,0), (0,1,0), (1,0,0) it
            // is (0,0,−1), which must agree with the vertex normals; a triangle without area gives
            // zero and fails too.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, name + " triangle " + (t / 3) + " faces inwards");
        }
    }

    [Fact]
    public void A_quad_facing_a_camera_is_clockwise_on_screen()
    {
        var mesh = MeshPrimitives.Quad();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);

        var p = mesh.Triangles.Take(3).Select(i => camera.WorldToScreenPoint(mesh.Vertices[i])).ToArray();
        // Screen Y grows upward, so a negative value means clockwise: (0,0), (0,1), (1,0) gives 0
        // × 0 − 1 × 1 = −1.
        var cross = ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[1].Y - p[0].Y) * (p[2].X - p[0].X));

        Assert.True(cross < 0);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Rounded_box_keeps_flat_faces_and_round_edges()
    {
        // Faces lie at ±1, and the radius of 0.5 leaves the flat part of each between −0.5 and
        // 0.5.
        var mesh = MeshPrimitives.RoundedBox(new Vector3(2, 2, 2), 0.5f, 4);

        // Vertices in the middle of a face keep its normal; vertices on an edge point diagonally.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            if (MathF.Abs(v.X - 1) < 1e-4f && MathF.Abs(v.Y) < 0.5f && MathF.Abs(v.Z) < 0.5f)
            {
                Assert.Equal(Vector3.UnitX, mesh.Normals[i]);
            }
        }

        // Halfway round an edge between the X and Y faces the normal is about (0.707, 0.707, 0),
        // so both parts exceed 0.5.
        Assert.Contains(mesh.Normals, n => n.X > 0.5f && n.Y > 0.5f && MathF.Abs(n.Z) < 1e-4f);
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) <= 1.0001f && MathF.Abs(v.Y) <= 1.0001f && MathF.Abs(v.Z) <= 1.0001f));
    }

    [Fact]
    public void Every_change_bumps_the_version_and_bad_indices_are_refused()
    {
        var mesh = MeshPrimitives.Quad();
        var before = mesh.Version;

        mesh.Colors = [Color.Red, Color.Red, Color.Red, Color.Red];

        Assert.True(mesh.Version > before);
        // Index 9 lies past the quad's vertices, two indices make no whole triangle, and a single
        // normal does not match the vertex count.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 9]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
    }

    /// <summary>
    /// An unknown name falls through to the rounded box, whose size matches only its own row in the
    /// table.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "cube" => MeshPrimitives.Cube(),
        "sphere" => MeshPrimitives.Sphere(),
        "cylinder" => MeshPrimitives.Cylinder(),
        "capsule" => MeshPrimitives.Capsule(),
        "plane" => MeshPrimitives.Plane(),
        "quad" => MeshPrimitives.Quad(),
        _ => MeshPrimitives.RoundedBox(new Vector3(2, 1, 3), 0.25f, 4),
    };
}
