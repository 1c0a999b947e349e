/*
 * Samples a callback row by row into a grid, then leaves winding, back faces and smoothing to
 * MeshAssembler.
 */
using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters.Meshes;

/// <summary>A grid over a parametric surface (hair, beards): <c>point(u, v)</c> for u, v in 0 .. 1, facing away from a centre.</summary>
internal static class Surface
{
    public static Mesh Build(string name, int columns, int rows, Func<float, float, Vector3> point, Vector3 centre, bool wrapU = false, bool doubleSided = true)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var assembler = new MeshAssembler(name);
        // An open grid needs one more column for u to reach 1; a wrapped one joins its last column
        // to its first.
        var perRow = wrapU ? columns : columns + 1;
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i < perRow; i++)
            {
                assembler.Add(point(i / (float)columns, j / (float)rows));
            }
        }

        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var next = wrapU ? (i + 1) % columns : i + 1;
                var a = (j * perRow) + i;
                var b = (j * perRow) + next;
                var c = ((j + 1) * perRow) + next;
                var d = ((j + 1) * perRow) + i;
                // The hint runs from the centre to the quad's middle, so the centre must lie on
                // the inner side of the surface.
                var mid = (assembler[a] + assembler[b] + assembler[c] + assembler[d]) * 0.25f;
                assembler.Quad(a, b, c, d, mid - centre);
            }
        }

        // Must follow the loop above, because AddBackFaces copies the triangles present when it is
        // called.
        if (doubleSided)
        {
            assembler.AddBackFaces();
        }

        return assembler.Build();
    }
}
