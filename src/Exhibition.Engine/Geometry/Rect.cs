using System.Numerics;

namespace Exhibition.Engine.Geometry;

/// <summary>An axis-aligned rectangle given by its minimum corner and size; y grows upward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static Rect FromMinSize(Vector2 min, Vector2 size) => new(min.X, min.Y, size.X, size.Y);

    /// <summary>True when the point lies inside or on the edge (negative sizes are allowed).</summary>
    public bool Contains(Vector2 point)
    {
        var (xMin, xMax) = Width >= 0 ? (X, XMax) : (XMax, X);
        var (yMin, yMax) = Height >= 0 ? (Y, YMax) : (YMax, Y);
        return point.X >= xMin && point.X <= xMax && point.Y >= yMin && point.Y <= yMax;
    }

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The common part of both rectangles; a zero-size rectangle when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var xMin = MathF.Max(XMin, other.XMin);
        var yMin = MathF.Max(YMin, other.YMin);
        var xMax = MathF.Min(XMax, other.XMax);
        var yMax = MathF.Min(YMax, other.YMax);
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0, 0) : MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>The point for normalized coordinates (0, 0) = minimum corner, (1, 1) = maximum corner.</summary>
    public Vector2 NormalizedToPoint(Vector2 normalized) => new(X + (Width * normalized.X), Y + (Height * normalized.Y));

    public override string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, width:{Width:0.##}, height:{Height:0.##})";
}
