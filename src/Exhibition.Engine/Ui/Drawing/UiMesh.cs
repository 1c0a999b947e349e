using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>One corner of a UI triangle: position in the graphic's local space, texture coordinate and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>The triangles of a graphic, clockwise seen from the front like every mesh of the engine.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> vertices = [];
    private readonly List<int> indices = [];

    public IReadOnlyList<UiVertex> Vertices => vertices;

    /// <summary>Three per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        vertices.Add(new UiVertex(position, uv, color));
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle, turning it clockwise whatever order the corners come in.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = vertices[a].Position;
        var pb = vertices[b].Position;
        var pc = vertices[c].Position;
        var cross = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));
        if (cross == 0)
        {
            return;
        }

        indices.Add(a);
        if (cross > 0)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>An axis-aligned quad from a rectangle in local space and a rectangle of texture coordinates.</summary>
    public void AddQuad(Geometry.Rect rect, Geometry.Rect uv, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var a = AddVertex(rect.Min, uv.Min, color);
        var b = AddVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(uv.XMin, uv.YMax), color);
        var c = AddVertex(rect.Max, uv.Max, color);
        var d = AddVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
