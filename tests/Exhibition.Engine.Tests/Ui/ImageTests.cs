/*
 * Checks the geometry an Image produces for its sliced, filled, aspect-preserving and rounded
 * forms. The tests call PopulateMesh directly, without drawing, and read the mesh back through one
 * of two helpers: Quads for meshes made of axis-aligned rectangles, Area for arbitrary triangles.
 * Positions are local with the origin at the rectangle's centre, so a 200 × 100 image runs from
 * (-100, -50) to (100, 50).
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class ImageTests
{
    [Fact]
    public void A_sliced_sprite_keeps_its_border_and_stretches_the_middle()
    {
        var image = NewImage(200, 100);
        // The border is left, bottom, right, top in texture pixels. 8 / 64 and 4 / 32 both give
        // 0.125, which is where the UV cuts are expected.
        image.Sprite = new Sprite(new Texture2D(64, 32), border: new Vector4(8, 4, 8, 4));
        image.Type = ImageType.Sliced;

        var quads = Quads(image);

        Assert.Equal(9, quads.Count);
        Assert.Contains((Rect.MinMax(-100, -50, -92, -46), Rect.MinMax(0, 0, 0.125f, 0.125f)), quads);
        Assert.Contains((Rect.MinMax(-92, -46, 92, 46), Rect.MinMax(0.125f, 0.125f, 0.875f, 0.875f)), quads);

        // Leaves out the middle of the 3 × 3 grid, so only the frame of eight quads remains.
        image.FillCenter = false;
        Assert.Equal(8, Quads(image).Count);
    }

    [Fact]
    public void Borders_larger_than_the_rectangle_shrink_in_proportion()
    {
        var image = NewImage(10, 100);
        // Left and right need 20 units but only 10 are there, so both are halved to 5. They meet
        // at x = 0 and the middle column has no width.
        image.Sprite = new Sprite(new Texture2D(64, 64), border: new Vector4(10, 0, 10, 0));
        image.Type = ImageType.Sliced;

        var xs = Quads(image).SelectMany(q => new[] { q.Rect.XMin, q.Rect.XMax }).Distinct().Order().ToArray();

        Assert.Equal([-5f, 0f, 5f], xs);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50, -50, 100, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100, -50, 100, 0)]
    public void Linear_fill_shows_part_of_the_rectangle(FillMethod method, int origin, float amount, float xMin, float yMin, float xMax, float yMax)
    {
        var image = NewImage(200, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var quad = Quads(image).Single();

        Assert.Equal(Rect.MinMax(xMin, yMin, xMax, yMax), quad.Rect);
        // Maps the expected positions to 0..1 over the full rectangle: the texture has to be
        // cropped with the fill, not squeezed into it. A right edge at -50 gives (-50 + 100) / 200
        // = 0.25.
        Assert.Equal(Rect.MinMax((xMin + 100) / 200, (yMin + 50) / 100, (xMax + 100) / 200, (yMax + 50) / 100), quad.Uv);
    }

    /// <summary>
    /// The fill sweeps an angle from the bottom centre, clockwise. For 0.8 the 72° left out run from straight down
    /// to 18° below the right: 50 × 50 / 2 + 50 × (50 − 50 tan 18°) / 2 = 2093.85 of the 10000.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.75f, 7500f)]
    [InlineData(0.8f, 7906.15f)]
    public void Radial_fill_sweeps_its_share_of_a_turn(float amount, float area)
    {
        var image = NewImage(100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;

        // Compared to whole units, as the precision of 0 decimals allows for rounding in the cut
        // points.
        Assert.Equal(area, Area(image), 0);
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_sprite_in_the_rectangle()
    {
        var image = NewImage(200, 100);
        image.Sprite = new Sprite(new Texture2D(50, 50));
        image.PreserveAspect = true;

        // The square sprite can grow by 4 across but only by 2 upwards; the smaller factor wins
        // and gives 100 × 100.
        Assert.Equal(Rect.MinMax(-50, -50, 50, 50), Quads(image).Single().Rect);
    }

    [Fact]
    public void A_rounded_rectangle_has_round_corners_for_drawing_and_for_the_pointer()
    {
        var image = NewImage(200, 100);
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 20;

        // The area of a rectangle less its four corners outside the quarter circles; the arcs are polygons, a little inside.
        var expected = (200 * 100) - ((4 - MathF.PI) * 20 * 20);
        Assert.InRange(Area(image), expected - 15, expected);
        Assert.True(image.IsRaycastLocationValid(new Vector2(0, 49)));
        // The upper-left arc is centred at (-80, 30) with radius 20. This point is about 26.9 away
        // from it and so outside, while (-86, 36) below is about 8.5 away and inside.
        Assert.False(image.IsRaycastLocationValid(new Vector2(-99, 49)));
        Assert.True(image.IsRaycastLocationValid(new Vector2(-86, 36)));
    }

    private static Image NewImage(float width, float height)
    {
        var ui = new UiTestWorld();
        var image = ui.Root.SceneObject.CreateChild("image").AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(width, height);
        return image;
    }

    /// <summary>
    /// Relies on four vertices per quad, with the first and third being the lower-left and
    /// upper-right corners. It suits simple, sliced and linearly filled images; radial and rounded
    /// ones need Area.
    /// </summary>
    private static List<(Rect Rect, Rect Uv)> Quads(Image image)
    {
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        var quads = new List<(Rect, Rect)>();
        for (var v = 0; v + 3 < mesh.Vertices.Count; v += 4)
        {
            var a = mesh.Vertices[v];
            var c = mesh.Vertices[v + 2];
            quads.Add((Rect.MinMax(a.Position.X, a.Position.Y, c.Position.X, c.Position.Y), Rect.MinMax(a.Uv.X, a.Uv.Y, c.Uv.X, c.Uv.Y)));
        }

        return quads;
    }

    /// <summary>
    /// Sums the triangle areas from half the cross product of two edges. The total is the covered
    /// area only if triangles do not overlap.
    /// </summary>
    private static float Area(Image image)
    {
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        var area = 0f;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            // With y pointing up, clockwise winding gives a negative cross product. A triangle
            // with no area fails this check as well.
            Assert.True(cross < 0, "triangles are clockwise");
            area += -cross / 2;
        }

        return area;
    }
}
