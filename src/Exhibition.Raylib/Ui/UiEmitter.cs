using System.Numerics;
using Exhibition.Engine.Geometry;
using Raylib_cs;

namespace Exhibition.Raylib.Ui;

/// <summary>
/// A corner of a UI triangle in plane space (screen pixels for overlays, canvas space for world canvases), with
/// how <see cref="UiShader"/> shades it (<see cref="Plain"/> unless it belongs to a rounded rectangle).
/// </summary>
internal readonly record struct UiPoint(Vector2 Position, Vector2 Uv, Color Color, Vector3 Shape)
{
    public static readonly Vector3 Plain = new(0, 0, -1);

    public UiPoint(Vector2 position, Vector2 uv, Color color)
        : this(position, uv, color, Plain)
    {
    }
}

/// <summary>
/// Feeds UI triangles to rlgl's batch: clips them against an axis-aligned rectangle of the plane (masks) on the
/// CPU, so overlays and canvases in the 3D world clip the same way, then maps the plane into the world.
/// </summary>
internal sealed class UiEmitter
{
    private readonly UiPoint[] polygon = new UiPoint[12];
    private readonly UiPoint[] scratch = new UiPoint[12];
    private Matrix4x4 planeToWorld = Matrix4x4.Identity;
    private bool planeIsWorld = true;
    private Rect? clip;

    public int Triangles { get; private set; }

    public void ResetCount() => Triangles = 0;

    /// <summary>Sets how plane points reach the world and what they are clipped to (null: nothing).</summary>
    public void SetPlane(Matrix4x4 toWorld, bool isIdentity, Rect? clipRect)
    {
        planeToWorld = toWorld;
        planeIsWorld = isIdentity;
        clip = clipRect;
    }

    /// <summary>Whether the clip rectangle leaves nothing of a plane box.</summary>
    public bool ClippedAway(Rect bounds) => clip is { } c && (c.Width <= 0 || c.Height <= 0 || !c.Overlaps(bounds));

    /// <summary>
    /// Starts a run of shapes with one texture. rlgl keeps a texture only for quads (starting triangles resets
    /// it), so everything goes in as quads: a triangle is a quad with its last corner doubled.
    /// </summary>
    public void Begin(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad wound like the engine's meshes: triangles (a, b, c) and (a, c, d).</summary>
    public void Quad(in UiPoint a, in UiPoint b, in UiPoint c, in UiPoint d)
    {
        if (clip is not { } rect || (Inside(a.Position, rect) && Inside(b.Position, rect) && Inside(c.Position, rect) && Inside(d.Position, rect)))
        {
            Emit(a, b, c, d);
            return;
        }

        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        polygon[3] = d;
        EmitClipped(4, rect);
    }

    public void Triangle(in UiPoint a, in UiPoint b, in UiPoint c)
    {
        if (clip is not { } rect || (Inside(a.Position, rect) && Inside(b.Position, rect) && Inside(c.Position, rect)))
        {
            Emit(a, b, c, c);
            return;
        }

        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        EmitClipped(3, rect);
    }

    private void EmitClipped(int count, Rect rect)
    {
        count = ClipAxis(polygon, count, scratch, 0, rect.XMin, keepAbove: true);
        count = ClipAxis(scratch, count, polygon, 0, rect.XMax, keepAbove: false);
        count = ClipAxis(polygon, count, scratch, 1, rect.YMin, keepAbove: true);
        count = ClipAxis(scratch, count, polygon, 1, rect.YMax, keepAbove: false);

        // The fan (0, i, i + 1) taken two triangles at a time is the quad (0, i, i + 1, i + 2).
        for (var i = 1; i + 1 < count; i += 2)
        {
            Emit(polygon[0], polygon[i], polygon[i + 1], i + 2 < count ? polygon[i + 2] : polygon[i + 1]);
        }
    }

    private static bool Inside(Vector2 p, Rect rect) => p.X >= rect.XMin && p.X <= rect.XMax && p.Y >= rect.YMin && p.Y <= rect.YMax;

    /// <summary>One Sutherland–Hodgman pass against the line x (axis 0) or y (axis 1) = edge.</summary>
    private static int ClipAxis(UiPoint[] input, int count, UiPoint[] output, int axis, float edge, bool keepAbove)
    {
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            var cv = axis == 0 ? current.Position.X : current.Position.Y;
            var nv = axis == 0 ? next.Position.X : next.Position.Y;
            var currentIn = keepAbove ? cv >= edge : cv <= edge;
            var nextIn = keepAbove ? nv >= edge : nv <= edge;
            if (currentIn && written < output.Length)
            {
                output[written++] = current;
            }

            if (currentIn != nextIn && written < output.Length)
            {
                var t = (edge - cv) / (nv - cv);
                output[written++] = new UiPoint(
                    Vector2.Lerp(current.Position, next.Position, t),
                    Vector2.Lerp(current.Uv, next.Uv, t),
                    Lerp(current.Color, next.Color, t),
                    Vector3.Lerp(current.Shape, next.Shape, t));
            }
        }

        return written;
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)),
        (byte)(a.A + ((b.A - a.A) * t)));

    private void Emit(in UiPoint a, in UiPoint b, in UiPoint c, in UiPoint d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(d);
        Triangles += 2;
    }

    private void Vertex(in UiPoint point)
    {
        Rlgl.Color4ub(point.Color.R, point.Color.G, point.Color.B, point.Color.A);
        Rlgl.TexCoord2f(point.Uv.X, point.Uv.Y);
        Rlgl.Normal3f(point.Shape.X, point.Shape.Y, point.Shape.Z);
        if (planeIsWorld)
        {
            Rlgl.Vertex3f(point.Position.X, point.Position.Y, 0);
            return;
        }

        var world = Vector3.Transform(new Vector3(point.Position, 0), planeToWorld);
        Rlgl.Vertex3f(world.X, world.Y, world.Z);
    }
}
