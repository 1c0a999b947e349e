using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>
/// Smooth closed shapes made of rings: torsos, limbs, heads, feet. The rings lie in the plane of two axes
/// (<c>u</c>, <c>v</c>) and are joined in order; the ends are closed with a pole, and <see cref="Domed"/> adds
/// rounded ends that hide the seams where two segments meet at a joint.
/// </summary>
internal static class Loft
{
    /// <summary>Rings across X (u) and Z (v), stacked along Y: angle 0 faces +Z.</summary>
    public static Mesh Vertical(string name, IReadOnlyList<Ring> rings, int segments, bool closeStart = true, bool closeEnd = true) =>
        Build(name, rings, segments, Vector3.UnitX, Vector3.UnitZ, closeStart, closeEnd, 0f, MathF.Tau);

    /// <summary>Rings across X (u) and Y (v), stacked along Z (feet, hands pointing forward).</summary>
    public static Mesh Forward(string name, IReadOnlyList<Ring> rings, int segments) =>
        Build(name, rings, segments, Vector3.UnitX, Vector3.UnitY, true, true, 0f, MathF.Tau);

    /// <summary>An open vertical shell covering the angles <paramref name="from"/> .. <paramref name="to"/> (radians, 0 = +Z), seen from both sides.</summary>
    public static Mesh VerticalShell(string name, IReadOnlyList<Ring> rings, int segments, float from, float to)
    {
        var assembler = Assemble(name, rings, segments, Vector3.UnitX, Vector3.UnitZ, false, false, from, to, open: true);
        assembler.AddBackFaces();
        return assembler.Build();
    }

    /// <summary>
    /// Rings from <paramref name="rings"/> with a dome of <paramref name="steps"/> rings added before the first
    /// (reaching <paramref name="startCap"/> beyond it along -axis) and after the last (<paramref name="endCap"/> beyond it).
    /// </summary>
    public static List<Ring> Domed(IReadOnlyList<Ring> rings, float startCap, float endCap, int steps = 3)
    {
        var result = new List<Ring>();
        if (rings.Count == 0)
        {
            return result;
        }

        var first = rings[0];
        var axis = rings.Count > 1 ? Vector3.Normalize(rings[^1].Center - rings[0].Center) : Vector3.UnitY;
        for (var s = steps; s >= 1; s--)
        {
            var angle = s / (float)(steps + 1) * MathF.PI * 0.5f;
            result.Add(first.Scale(MathF.Cos(angle)).Offset(-axis * (startCap * MathF.Sin(angle))));
        }

        result.AddRange(rings);
        var last = rings[^1];
        for (var s = 1; s <= steps; s++)
        {
            var angle = s / (float)(steps + 1) * MathF.PI * 0.5f;
            result.Add(last.Scale(MathF.Cos(angle)).Offset(axis * (endCap * MathF.Sin(angle))));
        }

        return result;
    }

    /// <summary>The point of a ring at <paramref name="angle"/> (radians, 0 = along v).</summary>
    public static Vector3 PointOf(Ring ring, float angle, Vector3 u, Vector3 v)
    {
        var s = MathF.Sin(angle);
        var c = MathF.Cos(angle);
        if (ring.Squareness > 0f)
        {
            // Superellipse: exponents below 1 push the points toward the corners.
            var p = 1f - (0.6f * Math.Clamp(ring.Squareness, 0f, 1f));
            s = MathF.CopySign(MathF.Pow(MathF.Abs(s), p), s);
            c = MathF.CopySign(MathF.Pow(MathF.Abs(c), p), c);
        }

        return ring.Center + (u * (s * ring.RadiusU)) + (v * (c * ring.RadiusV));
    }

    private static Mesh Build(string name, IReadOnlyList<Ring> rings, int segments, Vector3 u, Vector3 v, bool closeStart, bool closeEnd, float from, float to) =>
        Assemble(name, rings, segments, u, v, closeStart, closeEnd, from, to, open: false).Build();

    private static MeshAssembler Assemble(string name, IReadOnlyList<Ring> rings, int segments, Vector3 u, Vector3 v, bool closeStart, bool closeEnd, float from, float to, bool open)
    {
        segments = Math.Max(3, segments);
        var assembler = new MeshAssembler(name);
        var perRing = open ? segments + 1 : segments;
        var starts = new int[rings.Count];
        for (var r = 0; r < rings.Count; r++)
        {
            starts[r] = assembler.Count;
            for (var s = 0; s < perRing; s++)
            {
                var angle = from + ((to - from) * s / segments);
                assembler.Add(PointOf(rings[r], angle, u, v));
            }
        }

        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var next = open ? s + 1 : (s + 1) % segments;
                var a = starts[r] + s;
                var b = starts[r] + next;
                var c = starts[r + 1] + next;
                var d = starts[r + 1] + s;
                var middle = (rings[r].Center + rings[r + 1].Center) * 0.5f;
                var outward = ((assembler[a] + assembler[b] + assembler[c] + assembler[d]) * 0.25f) - middle;
                assembler.Quad(a, b, c, d, outward);
            }
        }

        if (rings.Count > 1)
        {
            var axis = rings[^1].Center - rings[0].Center;
            if (closeStart)
            {
                Cap(assembler, rings[0], starts[0], segments, -axis);
            }

            if (closeEnd)
            {
                Cap(assembler, rings[^1], starts[^1], segments, axis);
            }
        }

        return assembler;
    }

    private static void Cap(MeshAssembler assembler, Ring ring, int start, int segments, Vector3 outward)
    {
        var pole = assembler.Add(ring.Center);
        for (var s = 0; s < segments; s++)
        {
            assembler.Triangle(pole, start + s, start + ((s + 1) % segments), outward);
        }
    }
}
