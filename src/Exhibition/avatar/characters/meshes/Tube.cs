/*
 * Makes meshes from a path with radii or from a centre with half-axes. Build places a ring of
 * vertices across the path at each point, joins neighbouring rings and, if closed, fans the ends
 * shut through CloseEnd. Ellipsoid instead describes its shape as a stack of rings and lets
 * Loft.Vertical join and cap them.
 */
using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>A closed tube along a path of points with a radius per point (ponytails, brows, collars, thumbs).</summary>
internal static class Tube
{
    public static Mesh Build(string name, IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int segments, float flatten = 1f, bool closed = true, Vector3? upHint = null)
    {
        // The end tangents and caps need two points, and radii is indexed by path position.
        if (path.Count < 2 || radii.Count != path.Count)
        {
            throw new ArgumentException("A tube needs two or more points, each with a radius.");
        }

        segments = Math.Max(3, segments);
        var assembler = new MeshAssembler(name);
        var starts = new int[path.Count];
        var up = upHint ?? Vector3.UnitY;
        for (var p = 0; p < path.Count; p++)
        {
            // Inner points take the direction between their neighbours, so a ring at a bend is
            // tilted halfway and the tube does not pinch.
            var tangent = p == 0 ? path[1] - path[0] : p == path.Count - 1 ? path[p] - path[p - 1] : path[p + 1] - path[p - 1];
            tangent = Vector3.Normalize(tangent);
            var side = Vector3.Cross(up, tangent);
            // When the path runs along up, their cross product vanishes and cannot be normalized;
            // crossing with X gives a usable side for a vertical path.
            if (side.LengthSquared() < 1e-8f)
            {
                side = Vector3.Cross(Vector3.UnitX, tangent);
            }

            side = Vector3.Normalize(side);
            var normal = Vector3.Cross(tangent, side);
            starts[p] = assembler.Count;
            for (var s = 0; s < segments; s++)
            {
                var angle = s / (float)segments * MathF.Tau;
                // Flatten scales the normal direction alone: a radius of 0.02 at 0.85 is 0.02 wide
                // and 0.017 thick.
                assembler.Add(path[p] + (side * (MathF.Cos(angle) * radii[p])) + (normal * (MathF.Sin(angle) * radii[p] * flatten)));
            }
        }

        for (var p = 0; p + 1 < path.Count; p++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = starts[p] + s;
                var b = starts[p] + ((s + 1) % segments);
                var c = starts[p + 1] + ((s + 1) % segments);
                var d = starts[p + 1] + s;
                var mid = (path[p] + path[p + 1]) * 0.5f;
                assembler.Quad(a, b, c, d, ((assembler[a] + assembler[c]) * 0.5f) - mid);
            }
        }

        if (closed)
        {
            // Each hint points away from the neighbouring point, so the two caps face out of the
            // tube.
            CloseEnd(assembler, path[0], starts[0], segments, path[0] - path[1]);
            CloseEnd(assembler, path[^1], starts[^1], segments, path[^1] - path[^2]);
        }

        return assembler.Build();
    }

    /// <summary>An ellipsoid with half-axes <paramref name="radii"/>, centred on <paramref name="centre"/>.</summary>
    public static Mesh Ellipsoid(string name, Vector3 centre, Vector3 radii, int segments = 12, int rings = 8)
    {
        var list = new List<Ring>();
        // Skips both poles, where the sine is zero: 8 rings give 7 here, and the two tiny ones
        // added below make 9.
        for (var r = 1; r < rings; r++)
        {
            var phi = r / (float)rings * MathF.PI;
            list.Add(new Ring(centre + new Vector3(0, MathF.Cos(phi) * radii.Y, 0), MathF.Sin(phi) * radii.X, MathF.Sin(phi) * radii.Z));
        }

        // Poles at the exact top and bottom.
        var top = new Ring(centre + new Vector3(0, radii.Y, 0), 0.0001f, 0.0001f);
        var bottom = new Ring(centre - new Vector3(0, radii.Y, 0), 0.0001f, 0.0001f);
        // Loft joins rings in list order, so the top must come first and the bottom last.
        list.Insert(0, top);
        list.Add(bottom);
        return Loft.Vertical(name, list, segments);
    }

    /// <summary>
    /// The fan reuses the ring's own vertices, so normals are smoothed across the rim instead of
    /// leaving a hard edge.
    /// </summary>
    private static void CloseEnd(MeshAssembler assembler, Vector3 centre, int start, int segments, Vector3 outward)
    {
        var pole = assembler.Add(centre);
        for (var s = 0; s < segments; s++)
        {
            assembler.Triangle(pole, start + s, start + ((s + 1) % segments), outward);
        }
    }
}
