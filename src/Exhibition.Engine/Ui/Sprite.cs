using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>
/// A part of a texture used by an image: its pixel rectangle, the border that 9-slicing keeps unstretched
/// (left, bottom, right, top in pixels) and how many pixels make one UI unit at the reference density.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per UI unit at which a sprite shows at its pixel size.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = ReferencePixelsPerUnit)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (Rect.Width <= 0 || Rect.Height <= 0 || Rect.XMin < 0 || Rect.YMin < 0 || Rect.XMax > texture.Width || Rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), "The sprite rectangle " + Rect + " is not inside the " + texture.Width + " × " + texture.Height + " texture.");
        }

        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > Rect.Width || border.Y + border.W > Rect.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), "The border " + border + " does not fit the sprite rectangle " + Rect + ".");
        }

        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : ReferencePixelsPerUnit;
    }

    public string Name { get; set; } = string.Empty;

    public Texture Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite rectangle in texture coordinates (0 .. 1, origin bottom left).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The size in UI units at which the sprite shows pixel for pixel.</summary>
    public Vector2 NativeSize => Rect.Size * (ReferencePixelsPerUnit / PixelsPerUnit);
}
