/*
 * Renders small canvases through the shared window fixture and judges them by the pixels that come
 * back. Each test builds a fresh world with a black camera, adds images or labels with the
 * TestScenes helpers, renders under a name of its own and samples the returned image, whose y
 * grows upwards like the canvas's. Tests that need the extent of text, not single pixels, scan a
 * band of the image with Ink.
 */
using System.Numerics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Raylib.Demo;
using Exhibition.Raylib.Tests.Fixtures;
using static Exhibition.Raylib.Tests.Fixtures.TestScenes;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class does not draw while
/// WindowHostTests, which names the same collection, is using the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiRendererTests(WindowFixture window)
{
    private static readonly Color Black = Color.Black;

    [WindowFact]
    public void Overlay_canvases_have_their_origin_at_the_bottom_left()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var overlay = Overlay(world);
        Image(overlay.SceneObject, 0, 0, 100, 50, Color.Red);

        var image = window.Render(world, "ui-origin");

        Assert.True(Pixels.IsRed(image.GetPixel(10, 10)));
        // (99, 49) is the last pixel inside a 100 by 50 image at the origin. The check at Height -
        // 10 would find red if the canvas were laid out from the top.
        Assert.True(Pixels.IsRed(image.GetPixel(99, 49)));
        Assert.False(Pixels.IsRed(image.GetPixel(10, 60)));
        Assert.False(Pixels.IsRed(image.GetPixel(10, image.Height - 10)));
    }

    [WindowFact]
    public void Rounded_rectangles_have_smooth_clear_corners()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var panel = Image(Overlay(world).SceneObject, 100, 100, 200, 100, Color.White);
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 30;

        var image = window.Render(world, "ui-rounded");

        // The arc's centre is (130, 130) with radius 30, and this pixel is about 40 away from it,
        // so it must stay black. The bottom edge is straight from x = 130 to 270, which is why
        // (200, 101) is fully white.
        Pixels.AssertNear(Black, image.GetPixel(101, 101), where: "the corner outside the arc");
        Pixels.AssertNear(Color.White, image.GetPixel(200, 150), where: "the middle");
        Pixels.AssertNear(Color.White, image.GetPixel(200, 101), where: "the straight bottom edge");

        // Along the diagonal into the corner the edge is a soft step, not a hard one.
        var partial = Enumerable.Range(0, 20).Select(i => image.GetPixel(100 + i, 100 + i).R).Count(v => v > 0.1f && v < 0.9f);
        // The diagonal crosses the arc about 30 - 30/√2 ≈ 8.8 pixels in, well within the 20
        // sampled. No partial value would mean a hard edge, and more than three a blurred one.
        Assert.InRange(partial, 1, 3);
    }

    [WindowFact]
    public void Masks_clip_what_lies_outside_them()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var overlay = Overlay(world);
        var mask = Rect(overlay.SceneObject, 100, 100, 100, 100, "Mask");
        mask.AddComponent<RectMask2D>();
        // Placed relative to the mask, the image spans 50 to 350 on both axes against the mask's
        // 100 to 200, so it overhangs on all four sides.
        Image(mask, -50, -50, 300, 300, Color.Red);
        var text = Label(mask, 10, 40, 400, 40, "clipped text that runs on", 24, Color.Green);
        // The label starts at x = 110 and stays on one line, so without clipping its letters would
        // run past the mask's right edge at 200.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var image = window.Render(world, "ui-mask");

        // y = 110 is inside the mask but under the label, whose rectangle starts at 140, so no
        // green letter can cover the sample.
        Assert.True(Pixels.IsRed(image.GetPixel(150, 110)));
        Assert.Equal(0, Pixels.Count(image, 0, 0, 100, 540, Pixels.IsRed));
        Assert.Equal(0, Pixels.Count(image, 200, 0, 960, 540, c => c.R > 0.1f || c.G > 0.1f));
        Assert.Equal(0, Pixels.Count(image, 0, 200, 960, 540, c => c.R > 0.1f || c.G > 0.1f));
    }

    /// <summary>
    /// With order 1 the half-transparent blue is drawn over the red: 0.5 blue + 0.5 red gives (0.5,
    /// 0, 0.5). With order -1 it is drawn first and the opaque red covers it, leaving (1, 0, 0).
    /// </summary>
    [WindowTheory]
    [InlineData(1, 0.5f, 0f, 0.5f)]
    [InlineData(-1, 1f, 0f, 0f)]
    public void Canvases_draw_in_sorting_order_with_their_group_alpha(int blueOrder, float r, float g, float b)
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        Image(Overlay(world, 0).SceneObject, 0, 0, 300, 300, Color.Red);
        var blue = Overlay(world, blueOrder);
        // The alpha is set on the canvas's object, not on the image, so the blue image must take
        // it from its parent.
        blue.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image(blue.SceneObject, 0, 0, 300, 300, Color.Blue);

        var image = window.Render(world, "ui-sorting-" + blueOrder);

        Pixels.AssertNear(new Color(r, g, b), image.GetPixel(150, 150), 0.04f);
    }

    [WindowFact]
    public void Text_draws_inside_its_rectangle_as_wide_as_it_was_measured()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var overlay = Overlay(world);
        var regular = Label(overlay.SceneObject, 100, 400, 700, 60, "Hello exhibition", 32, Color.White);
        var bold = Label(overlay.SceneObject, 100, 300, 700, 60, "Hello exhibition", 32, Color.White);
        bold.FontStyle = FontStyle.Bold;

        var image = window.Render(world, "ui-text");

        var regularInk = Ink(image, 0, 400, 960, 460);
        var boldInk = Ink(image, 0, 300, 960, 360);
        Assert.True(regularInk.Count > 300, "the regular line has ink");
        Assert.True(boldInk.Count > regularInk.Count, "bold text is heavier");
        // These two bands lie below the bold label and above the regular one, so ink here means a
        // line has left its rectangle.
        Assert.Equal(0, Pixels.Count(image, 0, 0, 960, 300, c => c.R > 0.1f));
        Assert.Equal(0, Pixels.Count(image, 0, 460, 960, 540, c => c.R > 0.1f));

        // The ink spans what the measurer said, less the side bearings of the first and last letters.
        var measured = world.Ui.TextMeasurer.MeasureWidth("Hello exhibition", null, 32, FontStyle.Normal);
        Assert.InRange(regularInk.MinX, 100, 106);
        // MaxX is one past the last inked column and the label starts at 100, so the difference
        // compares directly with the measured width. The upper bound leaves one pixel for a soft
        // edge.
        Assert.InRange(regularInk.MaxX - 100, measured - 8, measured + 1);
    }

    [WindowFact]
    public void Rich_text_runs_keep_their_colours_and_Arabic_presentation_forms_have_glyphs()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var overlay = Overlay(world);
        Label(overlay.SceneObject, 100, 400, 700, 60, "<color=#ff0000>red</color> <color=#0000ff>blue</color>", 32, Color.White);
        Label(overlay.SceneObject, 100, 200, 700, 60, DemoScene.ArabicSample, 40, Color.White);

        var image = window.Render(world, "ui-rich-and-arabic");

        var red = Ink(image, 0, 400, 960, 460, Pixels.IsRed);
        var blue = Ink(image, 0, 400, 960, 460, Pixels.IsBlue);
        Assert.True(red.Count > 50 && blue.Count > 50);
        Assert.True(red.MaxX < blue.MinX, "the red word comes first");

        // Five joined letters: one wide connected shape, far wider than a replacement mark.
        var arabic = Ink(image, 0, 200, 960, 260);
        Assert.True(arabic.Count > 300);
        Assert.True(arabic.MaxX - arabic.MinX > 60);
    }

    [WindowFact]
    public void The_program_pointer_is_drawn_with_its_hot_spot_at_the_pointer()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Black);
        var picture = Texture2D.Solid(8, 8, Color.Red);
        // Texture rows count upwards from the bottom, so in an 8 by 8 picture row 7 is the top
        // one.
        picture.SetPixel(0, 7, Color.Green);
        world.Ui.Cursor = new CursorImage(picture, new Vector2(2, 2));
        ((Engine.Input.ScriptedInputDevice)world.Input).MovePointer(new Vector2(300, 300));

        var image = window.Render(world, "ui-cursor");

        // The picture's top-left pixel (green) sits 2 pixels left of and above the hot spot.
        Assert.True(image.GetPixel(298, 301).G > 0.5f);
        // With the hot spot at (300, 300) the picture covers x 298 to 305 and y 294 to 301, so
        // (303, 297) is inside it and (300, 310) above it.
        Assert.True(Pixels.IsRed(image.GetPixel(303, 297)));
        Assert.False(Pixels.IsRed(image.GetPixel(300, 310)));
    }

    /// <summary>
    /// Scans x0 to x1 and y0 to y1, upper bounds excluded, and returns how many pixels pass the
    /// test with the columns they span. MaxX is exclusive: ink in columns 100 to 109 gives 100 and
    /// 110. With no match MinX is int.MaxValue and MaxX is 0, so callers assert the count before
    /// they use the columns.
    /// </summary>
    private static (int Count, int MinX, int MaxX) Ink(Windowing.ScreenImage image, int x0, int y0, int x1, int y1, Func<Color, bool>? test = null)
    {
        test ??= c => c.R > 0.25f;
        int count = 0, min = int.MaxValue, max = -1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(image.GetPixel(x, y)))
                {
                    count++;
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
            }
        }

        return (count, min, max + 1);
    }
}
