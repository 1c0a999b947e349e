/*
 * Turns a sprite or plain colour into triangles in the rectangle's local space, and offers the
 * sprite's sizes to layout. Setters store a value and raise the inherited version through
 * SetDirty, whether or not the value differs. PopulateMesh then picks one drawing path in a fixed
 * order: nine-slice, partial fill, rounded outline, plain quad. The first match wins, so a
 * bordered sliced image ignores the aspect and shape settings, and a partly filled one ignores the
 * shape. Pointer hits are tested apart from the mesh, against the rectangle and its corner radius.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Sliced takes effect only with a sprite that has a border, and Filled only below a fill amount of
/// 1; otherwise drawing falls through to the rounded or plain form.
/// </summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Only a part of the sprite shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}

/// <summary>
/// Read only while a partial fill is drawn; a value other than Horizontal or Vertical ends up in
/// the radial branch.
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}

public enum ImageShape
{
    Rectangle = 0,

    /// <summary>A rectangle with round corners of <see cref="Image.CornerRadius"/>, drawn without a sprite as well.</summary>
    RoundedRectangle = 1,
}

/// <summary>
/// Draws a sprite (or a plain colour without one): stretched, nine-sliced or partly filled, optionally
/// keeping the sprite's aspect, or as a rounded rectangle for modern-looking panels.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Two segments are the least that still bend a corner; a single one would cut it off with a
    /// straight line.
    /// </summary>
    private const int MinimumCornerSegments = 2;

    private Sprite? sprite;
    private ImageType type;
    private bool preserveAspect;
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private int fillOrigin;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private ImageShape shape;
    private float cornerRadius = 12f;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            SetDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetDirty();
        }
    }

    /// <summary>Shrinks the drawn area to the sprite's aspect (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            preserveAspect = value;
            SetDirty();
        }
    }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            fillCenter = value;
            SetDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            SetDirty();
        }
    }

    /// <summary>
    /// Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
    /// radial 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            fillOrigin = value;
            SetDirty();
        }
    }

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamping alone would let NaN through, so it is turned into 0 first. The drawing code
            // can then rely on a value from 0 to 1.
            fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            SetDirty();
        }
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set
        {
            fillClockwise = value;
            SetDirty();
        }
    }

    public ImageShape Shape
    {
        get => shape;
        set
        {
            shape = value;
            SetDirty();
        }
    }

    /// <summary>Corner radius of the rounded shape in UI units (limited to half the shorter side).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            cornerRadius = Math.Max(0, value);
            SetDirty();
        }
    }

    /// <summary>Scales the border of a sliced sprite: above 1 thinner, below 1 thicker.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            // The floor keeps the multiplier above zero, because border sizes are divided by it.
            pixelsPerUnitMultiplier = Math.Max(0.01f, value);
            SetDirty();
        }
    }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>
    /// The left and right borders together, in UI units: below this width AddSliced has to shrink
    /// them.
    /// </summary>
    public float MinWidth => type == ImageType.Sliced && sprite is { } s ? (s.Border.X + s.Border.Z) / BorderPixelsPerUnit : 0;

    /// <summary>
    /// The sprite's native width whatever the image type, or 0 when only a colour is drawn.
    /// </summary>
    public float PreferredWidth => sprite?.NativeSize.X ?? 0;

    public float FlexibleWidth => -1;

    public float MinHeight => type == ImageType.Sliced && sprite is { } s ? (s.Border.Y + s.Border.W) / BorderPixelsPerUnit : 0;

    public float PreferredHeight => sprite?.NativeSize.Y ?? 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Divisor that turns border pixels into UI units. A sprite at the reference density with a
    /// multiplier of 2 gives 2, so a 20 pixel border is drawn 10 units wide. Without a sprite the
    /// density ratio is 1.
    /// </summary>
    private float BorderPixelsPerUnit => (sprite?.PixelsPerUnit ?? Sprite.ReferencePixelsPerUnit) / Sprite.ReferencePixelsPerUnit * pixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }

        var rect = RectTransform;
        // Bringing the anchors together makes the size delta the whole size, instead of an amount
        // added to the span between them.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = sprite.NativeSize;
    }

    /// <summary>
    /// Nothing to prepare in either pass, since the size properties are computed from the sprite
    /// whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        var rect = RectTransform.Rect;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        // Comes before the aspect fit because a nine-slice is meant to cover the whole rectangle.
        if (type == ImageType.Sliced && sprite is { HasBorder: true })
        {
            AddSliced(mesh, rect, uv);
            return;
        }

        if (preserveAspect && sprite is not null)
        {
            rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height, RectTransform.Pivot);
        }

        // A full fill needs no cutting, so it goes on to the rounded or plain path. AddRadial also
        // relies on the sweep staying below a full turn.
        if (type == ImageType.Filled && fillAmount < 1f)
        {
            AddFilled(mesh, rect, uv);
            return;
        }

        if (shape == ImageShape.RoundedRectangle && cornerRadius > 0)
        {
            AddRounded(mesh, rect, uv);
            return;
        }

        // Vertices carry only Color. Tint and group alpha belong to EffectiveColor, and setting
        // the tint does not raise the version.
        mesh.AddQuad(rect, uv, Color);
    }

    /// <summary>
    /// Tests the full rectangle first, then cuts off the round corners; type and fill amount play
    /// no part.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (!base.IsRaycastLocationValid(localPoint))
        {
            return false;
        }

        if (shape != ImageShape.RoundedRectangle || cornerRadius <= 0)
        {
            return true;
        }

        var rect = RectTransform.Rect;
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // Clamps the point to the rectangle inset by the radius; a hit lies within one radius of
        // the result. With a 100 by 40 rectangle from the origin and radius 12, (2, 2) clamps to
        // (12, 12), and a squared distance of 200 exceeds 144, so it misses. (50, 1) clamps to
        // (50, 12) and hits with 121.
        var nearest = Vector2.Clamp(localPoint, rect.Min + new Vector2(radius), rect.Max - new Vector2(radius));
        return Vector2.DistanceSquared(nearest, localPoint) <= radius * radius;
    }

    /// <summary>
    /// Shrinks one side to match the sprite's ratio and shares out the spare room by the pivot. A
    /// 200 by 100 rectangle with ratio 1 becomes 100 wide, moved right by 50 for a pivot of 0.5.
    /// </summary>
    private static Rect FitAspect(Rect rect, float spriteRatio, Vector2 pivot)
    {
        // Empty rectangles and ratios that are zero, negative or NaN are left as they are; the
        // negated comparison is what catches NaN.
        if (rect.Height <= 0 || rect.Width <= 0 || !(spriteRatio > 0))
        {
            return rect;
        }

        var rectRatio = rect.Width / rect.Height;
        if (rectRatio > spriteRatio)
        {
            var width = rect.Height * spriteRatio;
            return new Rect(rect.X + ((rect.Width - width) * pivot.X), rect.Y, width, rect.Height);
        }

        var height = rect.Width / spriteRatio;
        return new Rect(rect.X, rect.Y + ((rect.Height - height) * pivot.Y), rect.Width, height);
    }

    /// <summary>
    /// Maps a position in the rectangle to the same relative place in the sprite's texture area, so
    /// cut shapes crop the picture instead of squeezing it. A side of zero length maps to 0 to
    /// avoid dividing by zero.
    /// </summary>
    private static Vector2 UvAt(Rect rect, Rect uv, Vector2 position) =>
        uv.NormalizedToPoint(new Vector2(
            rect.Width == 0 ? 0 : (position.X - rect.X) / rect.Width,
            rect.Height == 0 ? 0 : (position.Y - rect.Y) / rect.Height));

    private void AddSliced(UiMesh mesh, Rect rect, Rect uv)
    {
        // The caller has already checked that there is a sprite. Its border holds left, bottom,
        // right and top in X, Y, Z and W.
        var s = sprite!;
        var ppu = BorderPixelsPerUnit;
        var border = s.Border / ppu;

        // Borders larger than the rectangle shrink in proportion.
        var horizontal = border.X + border.Z;
        // Borders of 30 and 30 on a width of 40 are scaled by two thirds to 20 each, so the inner
        // edges meet instead of crossing.
        if (horizontal > rect.Width && horizontal > 0)
        {
            var k = rect.Width / horizontal;
            border = border with { X = border.X * k, Z = border.Z * k };
        }

        var vertical = border.Y + border.W;
        if (vertical > rect.Height && vertical > 0)
        {
            var k = rect.Height / vertical;
            border = border with { Y = border.Y * k, W = border.W * k };
        }

        float[] xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        var texture = s.Texture;
        // Texture cuts use the unscaled border in pixels over the texture size, so a shrunken
        // border still shows its whole part of the sprite.
        float[] us = [uv.XMin, uv.XMin + (s.Border.X / texture.Width), uv.XMax - (s.Border.Z / texture.Width), uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + (s.Border.Y / texture.Height), uv.YMax - (s.Border.W / texture.Height), uv.YMax];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                {
                    continue;
                }

                mesh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
            }
        }
    }

    private void AddFilled(UiMesh mesh, Rect rect, Rect uv)
    {
        if (fillAmount <= 0)
        {
            return;
        }

        if (fillMethod == FillMethod.Horizontal)
        {
            var width = rect.Width * fillAmount;
            // Origin 1 keeps the right end, any other value the left. At width 100 and amount
            // 0.25, origin 1 draws from 75 to 100 and samples the last quarter of the sprite.
            var part = fillOrigin == 1 ? new Rect(rect.XMax - width, rect.Y, width, rect.Height) : rect with { Width = width };
            mesh.AddQuad(part, Rect.MinMax(UvAt(rect, uv, part.Min).X, uv.YMin, UvAt(rect, uv, part.Max).X, uv.YMax), Color);
            return;
        }

        if (fillMethod == FillMethod.Vertical)
        {
            var height = rect.Height * fillAmount;
            var part = fillOrigin == 1 ? new Rect(rect.X, rect.YMax - height, rect.Width, height) : rect with { Height = height };
            mesh.AddQuad(part, Rect.MinMax(uv.XMin, UvAt(rect, uv, part.Min).Y, uv.XMax, UvAt(rect, uv, part.Max).Y), Color);
            return;
        }

        AddRadial(mesh, rect, uv);
    }

    /// <summary>A pie from the centre, starting at the origin side and sweeping the fill amount of a full turn.</summary>
    private void AddRadial(UiMesh mesh, Rect rect, Rect uv)
    {
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        // Angles run counter-clockwise from the right. The mask wraps other origins into 0 to 3,
        // so 4 means bottom and -1 means left.
        var start = (fillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        var sweep = fillAmount * MathF.Tau * (fillClockwise ? -1 : 1);
        var points = new List<Vector2> { BoundaryPoint(centre, half, start) };

        // The rectangle's corners lie at these angles; those inside the sweep bend the outline.
        var corners = new[] { MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X) };
        // Measures how far each corner lies from the start in the sweep direction, keeps those
        // strictly inside and orders them along the way. For a square filled 0.25 clockwise from
        // the bottom, the distances are 225, 135, 45 and 315 degrees; only 45, the bottom-left
        // corner, is below the sweep of 90.
        var offsets = corners.Select(c => Normalize((c - start) * MathF.Sign(sweep))).Where(o => o > 0 && o < MathF.Abs(sweep)).OrderBy(o => o);
        foreach (var offset in offsets)
        {
            points.Add(BoundaryPoint(centre, half, start + (offset * MathF.Sign(sweep))));
        }

        points.Add(BoundaryPoint(centre, half, start + sweep));
        var hub = mesh.AddVertex(centre, UvAt(rect, uv, centre), Color);
        var previous = -1;
        // Fans out from the hub; the first point only starts the outline, and each later one
        // closes a triangle with its predecessor.
        foreach (var point in points)
        {
            var index = mesh.AddVertex(point, UvAt(rect, uv, point), Color);
            if (previous >= 0)
            {
                mesh.AddTriangle(hub, previous, index);
            }

            previous = index;
        }

        static float Normalize(float angle)
        {
            // The remainder keeps the sign of the angle, so negative results need a full turn
            // added.
            angle %= MathF.Tau;
            return angle < 0 ? angle + MathF.Tau : angle;
        }
    }

    /// <summary>
    /// Follows a direction from the centre to whichever side it meets first. With half sizes 50 and
    /// 20 at 45 degrees, the top is reached after about 28 and the right side after about 71,
    /// giving an offset of (20, 20).
    /// </summary>
    private static Vector2 BoundaryPoint(Vector2 centre, Vector2 half, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // A direction almost parallel to these sides never reaches them; the huge distance leaves
        // the choice to the other axis.
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        return centre + (direction * MathF.Min(tx, ty));
    }

    private void AddRounded(UiMesh mesh, Rect rect, Rect uv)
    {
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // Reached when the rectangle has no width or height, as the caller has already ruled out a
        // zero corner radius.
        if (radius <= 0)
        {
            mesh.AddQuad(rect, uv, Color);
            return;
        }

        // About one segment per 3 units of radius, from 2 to 16: radius 12 gives 4 segments and 5
        // points per corner.
        var segments = Math.Max(MinimumCornerSegments, (int)MathF.Ceiling(radius / 3f));
        segments = Math.Min(segments, 16);
        // Runs counter-clockwise from the top right, in step with the quarter turn each corner
        // adds to the angle; another order would make the outline cross itself.
        var centres = new[]
        {
            new Vector2(rect.XMax - radius, rect.YMax - radius),
            new Vector2(rect.XMin + radius, rect.YMax - radius),
            new Vector2(rect.XMin + radius, rect.YMin + radius),
            new Vector2(rect.XMax - radius, rect.YMin + radius),
        };
        var centre = rect.Center;
        var hub = mesh.AddVertex(centre, UvAt(rect, uv, centre), Color);
        var first = -1;
        var previous = -1;
        for (var corner = 0; corner < 4; corner++)
        {
            // Both ends of the arc are included, so the straight sides arise from joining one
            // corner's last point to the next one's first.
            for (var s = 0; s <= segments; s++)
            {
                var angle = (corner * MathF.PI * 0.5f) + (s / (float)segments * MathF.PI * 0.5f);
                var point = centres[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
                var index = mesh.AddVertex(point, UvAt(rect, uv, point), Color);
                if (previous >= 0)
                {
                    mesh.AddTriangle(hub, previous, index);
                }
                else
                {
                    first = index;
                }

                previous = index;
            }
        }

        // Closes the fan between the last point and the first, which would otherwise leave a gap
        // on the right side.
        mesh.AddTriangle(hub, previous, first);
    }
}
