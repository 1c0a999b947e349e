using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar;

/// <summary>An RGBA colour as four floats (0 .. 1), in the form the wardrobe assets store it.</summary>
public struct RgbaColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    public RgbaColor(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly Color ToColor() => new(r, g, b, a);

    public static RgbaColor From(Color color) => new(color.R, color.G, color.B, color.A);

    public override readonly string ToString() => ToColor().ToHex();
}
