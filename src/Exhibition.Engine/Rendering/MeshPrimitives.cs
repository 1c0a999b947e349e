/*
 * Builds finished Mesh objects for simple shapes. A shape's code works out positions, normals and
 * texture coordinates, adds them to a fresh MeshBuilder, joins them by index into quads or
 * triangles, and ends with Build. Cube is RoundedBox with radius 0, while Sphere and the public
 * Capsule share one private routine that stacks rings from pole to pole. Vertices go in row by row
 * or column by column, and the index arithmetic in the later loops relies on exactly that order.
 * Winding is left to the builder, which turns triangles to agree with their normals.
 */
using System.Numerics;

namespace Exhibition.Engine.Rendering;

/// <summary>
/// Builders for the basic shapes, centred on the origin, in the usual unit sizes: cube 1 × 1 × 1, sphere of
/// radius 0.5, cylinder and capsule 2 high with radius 0.5, plane 10 × 10 facing +Y, quad 1 × 1 facing −Z.
/// Curved surfaces get smooth normals; flat faces keep their own.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>
    /// Radius 0 turns rounding off, so each face is one quad with four corners of its own: 24
    /// vertices and 12 triangles, with hard edges.
    /// </summary>
    public static Mesh Cube(float size = 1f) => RoundedBox(new Vector3(size), 0f, 1);

    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var builder = new MeshBuilder("Quad");
        var hw = width * 0.5f;
        var hh = height * 0.5f;
        var normal = -Vector3.UnitZ;
        var a = builder.Add(new Vector3(-hw, -hh, 0), normal, new Vector2(0, 0));
        var b = builder.Add(new Vector3(hw, -hh, 0), normal, new Vector2(1, 0));
        var c = builder.Add(new Vector3(hw, hh, 0), normal, new Vector2(1, 1));
        var d = builder.Add(new Vector3(-hw, hh, 0), normal, new Vector2(0, 1));
        // With positive sizes this corner order gives cross products along +Z, against the normal,
        // so the builder stores the triangles as a, c, b and a, d, c.
        builder.Quad(a, b, c, d);
        return builder.Build();
    }

    /// <summary>A grid in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        // At least one cell is needed, because the count is also the divisor for u and v.
        subdivisions = Math.Max(1, subdivisions);
        var builder = new MeshBuilder("Plane");
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = x / (float)subdivisions;
                var v = z / (float)subdivisions;
                builder.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        // A row has one vertex more than it has cells, so column x of row z is vertex z * row + x.
        // With 10 subdivisions a row holds 11, giving 121 vertices and 100 quads.
        var row = subdivisions + 1;
        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var i = (z * row) + x;
                builder.Quad(i, i + 1, i + row + 1, i + row);
            }
        }

        return builder.Build();
    }

    /// <summary>
    /// A height of twice the radius leaves no straight part, so the two half-spheres share one
    /// equator row.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        Capsule(radius, radius * 2, segments, rings, "Sphere");

    /// <summary>A capsule along Y: two hemispheres joined by a cylinder; total height includes the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16) =>
        Capsule(radius, height, segments, rings, "Capsule");

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder("Cylinder");
        var half = height * 0.5f;
        var sideStart = builder.Count;
        // The extra step at s = segments repeats the first column's place with u = 1 instead of 0;
        // without it the last strip would run the texture backwards to u = 0.
        for (var s = 0; s <= segments; s++)
        {
            var angle = s / (float)segments * MathF.Tau;
            var normal = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var u = s / (float)segments;
            builder.Add((normal * radius) + new Vector3(0, -half, 0), normal, new Vector2(u, 0));
            builder.Add((normal * radius) + new Vector3(0, half, 0), normal, new Vector2(u, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            // Each column was added bottom first, then top, so i + 1 is the top of this column and
            // i + 2 the bottom of the next.
            var i = sideStart + (s * 2);
            builder.Quad(i, i + 2, i + 3, i + 1);
        }

        // The caps add their own rim vertices, since the rim needs a vertical normal here but a
        // sideways one on the wall; sharing them would smooth the hard edge.
        foreach (var (y, normal) in new[] { (half, Vector3.UnitY), (-half, -Vector3.UnitY) })
        {
            var centre = builder.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var ringStart = builder.Count;
            for (var s = 0; s <= segments; s++)
            {
                var angle = s / (float)segments * MathF.Tau;
                var direction = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                builder.Add((direction * radius) + new Vector3(0, y, 0), normal, new Vector2(0.5f + (direction.X * 0.5f), 0.5f + (direction.Z * 0.5f)));
            }

            for (var s = 0; s < segments; s++)
            {
                builder.Triangle(centre, ringStart + s, ringStart + s + 1);
            }
        }

        return builder.Build();
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side), with <paramref name="segments"/> steps around each rounded edge.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        segments = Math.Max(1, segments);
        // Abs keeps the radius limit at zero or above, as Math.Clamp throws when its maximum is
        // below its minimum. The limit in turn keeps inner from going negative, so -inner to inner
        // stays a valid range below.
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var builder = new MeshBuilder(radius > 0 ? "RoundedBox" : "Cube");
        var inner = half - new Vector3(radius);
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };

        // Faces share no vertices, yet a point on a common edge gives the same core and offset
        // from either side, so rounded edges meet without a gap and shade smoothly.
        foreach (var (normal, uAxis, vAxis) in faces)
        {
            var uCoords = EdgeCoordinates(Extent(half, uAxis), radius, segments);
            var vCoords = EdgeCoordinates(Extent(half, vAxis), radius, segments);
            var depth = Extent(half, normal);
            var start = builder.Count;
            foreach (var v in vCoords)
            {
                foreach (var u in uCoords)
                {
                    var onBox = (normal * depth) + (uAxis * u) + (vAxis * v);
                    // The nearest point of the inner box is the centre of the rounding. For size 2
                    // and radius 0.5, (1, 0, 1) has core (0.5, 0, 0.5) and normal (0.71, 0, 0.71),
                    // and moves to about (0.85, 0, 0.85). On the flat middle the offset is just
                    // the face normal times the radius.
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var offset = onBox - core;
                    var vertexNormal = radius > 0 && offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : normal;
                    var position = radius > 0 ? core + (vertexNormal * radius) : onBox;
                    var uv = new Vector2((u / (2 * Extent(half, uAxis))) + 0.5f, (v / (2 * Extent(half, vAxis))) + 0.5f);
                    builder.Add(position, vertexNormal, uv);
                }
            }

            var row = uCoords.Count;
            for (var j = 0; j + 1 < vCoords.Count; j++)
            {
                for (var i = 0; i + 1 < row; i++)
                {
                    var a = start + (j * row) + i;
                    builder.Quad(a, a + 1, a + row + 1, a + row);
                }
            }
        }

        return builder.Build();
    }

    /// <summary>
    /// Picks the half size along an axis of either sign: half (2, 1, 3) with -Z gives 3.
    /// </summary>
    private static float Extent(Vector3 half, Vector3 axis) => MathF.Abs(Vector3.Dot(half, Vector3.Abs(axis)));

    /// <summary>Grid lines along one face axis: finely spaced over each rounded band, one cell across the flat middle.</summary>
    private static List<float> EdgeCoordinates(float halfExtent, float radius, int segments)
    {
        var coordinates = new List<float>();
        if (radius <= 0)
        {
            coordinates.Add(-halfExtent);
            coordinates.Add(halfExtent);
            return coordinates;
        }

        // Runs from the outer edge to where the flat part starts, with finer steps near the edge.
        // Half extent 1, radius 0.5 and 2 segments give -1, -0.85, -0.5; the second loop mirrors
        // this with 0.5, 0.85, 1, so faces whose axes point opposite ways still line up.
        for (var k = 0; k <= segments; k++)
        {
            coordinates.Add(-halfExtent + (radius * (1 - MathF.Cos(k / (float)segments * MathF.PI * 0.5f))));
        }

        for (var k = 0; k <= segments; k++)
        {
            var value = halfExtent - radius + (radius * MathF.Sin(k / (float)segments * MathF.PI * 0.5f));
            // When the radius equals the half extent there is no flat middle and both bands meet
            // at 0; the repeated line is left out.
            if (value > coordinates[^1] + 1e-6f)
            {
                coordinates.Add(value);
            }
        }

        return coordinates;
    }

    private static Mesh Capsule(float radius, float height, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        // An even count puts a ring exactly on the equator, where the halves are split: 5 becomes
        // 6.
        rings = Math.Max(2, rings + (rings % 2));
        var builder = new MeshBuilder(name);
        // Half the length of the straight part. A height below twice the radius gives 0, so the
        // result is a full sphere taller than asked for.
        var shift = MathF.Max(0, (height * 0.5f) - radius);
        var totalHeight = (2 * shift) + (2 * radius);
        var rowStarts = new List<int>();

        // Rings from the top pole to the bottom pole; the equator is doubled when the halves are pulled apart.
        var latitudes = new List<(float Angle, float Offset)>();
        for (var r = 0; r <= rings / 2; r++)
        {
            latitudes.Add((r / (float)rings * MathF.PI, shift));
        }

        for (var r = rings / 2; r <= rings; r++)
        {
            if (r == rings / 2 && shift <= 0)
            {
                continue;
            }

            latitudes.Add((r / (float)rings * MathF.PI, -shift));
        }

        foreach (var (angle, offset) in latitudes)
        {
            rowStarts.Add(builder.Count);
            var y = MathF.Cos(angle);
            var ringRadius = MathF.Sin(angle);
            for (var s = 0; s <= segments; s++)
            {
                var longitude = s / (float)segments * MathF.Tau;
                var normal = new Vector3(MathF.Sin(longitude) * ringRadius, y, MathF.Cos(longitude) * ringRadius);
                var position = (normal * radius) + new Vector3(0, offset, 0);
                // Texture v follows the real height, not the ring angle, so the straight part gets
                // its proper share of the texture.
                var v = totalHeight > 0 ? (position.Y / totalHeight) + 0.5f : 0.5f;
                builder.Add(position, normal, new Vector2(s / (float)segments, v));
            }
        }

        for (var row = 0; row + 1 < rowStarts.Count; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = rowStarts[row] + s;
                var b = rowStarts[row + 1] + s;
                // In the pole rows two corners coincide, so one of the quad's triangles has
                // practically no area and the builder drops it.
                builder.Quad(a, a + 1, b + 1, b);
            }
        }

        return builder.Build();
    }

    /// <summary>Collects vertices and orients every triangle so that its front faces along its vertex normals.</summary>
    private sealed class MeshBuilder(string name)
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Corners must follow the outline in either direction, as the split runs along a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            // The cross product is twice the area, so triangles below about 5e-8 square units are
            // skipped; they have no reliable direction to compare with the normals.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build()
        {
            // Vertices must be set first: the mesh checks the lengths of normals and coordinates,
            // and the range of the indices, against them.
            var mesh = new Mesh(name) { Vertices = [.. positions] };
            mesh.Normals = [.. normals];
            mesh.Uv = [.. uvs];
            mesh.Triangles = [.. indices];
            return mesh;
        }
    }
}
