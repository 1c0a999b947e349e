/*
 * Checks how a CanvasScaler turns the screen size into the canvas's scale factor and extent. Both
 * tests build a UiTestWorld of a known resolution, add the scaler to its canvas and read back the
 * scale or the world corners, which are screen pixels for an overlay canvas. They step no frame
 * themselves, so the values have to be current as soon as a property or the resolution changes.
 */
using System.Numerics;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// At 1920 × 540 the width ratio is 2 and the height ratio is 1, so Expand has to take the
    /// smaller and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 1080, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1920, 1080, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 540, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1920, 540, 1f)]

    // Half way in log space between 2 (width) and 0.5 (height) is 1.
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1920, 270, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1920, 540, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1920, 540, 2f)]
    public void Scale_factor_for_a_960_by_540_reference(CanvasScaleMode mode, ScreenMatchMode match, float weight, int width, int height, float expected)
    {
        var ui = new UiTestWorld(width, height);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // Set in all cases but expected only for ConstantPixelSize; the other rows show that it
        // does not leak into a computed scale.
        scaler.ScaleFactor = 1.5f;
        scaler.ReferenceResolution = new Vector2(960, 540);
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = weight;

        scaler.UiScaleMode = mode;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void An_overlay_canvas_covers_the_screen_in_pixels_and_follows_resizes()
    {
        var ui = new UiTestWorld(1920, 1080);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(960, 540);
        var panel = ui.Root.SceneObject.CreateChild("panel").GetRectTransform()!;
        panel.Stretch();

        // The root is measured in canvas units: 1920 / 2 by 1080 / 2.
        Assert.Equal(new Vector2(960, 540), ui.Root.Rect.Size);
        var corners = panel.GetWorldCorners();
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(1920, 1080, 0), corners[2]);

        // Width and height both give 4/3 here, so the match settings left at their defaults cannot
        // sway the result.
        ui.World.Display.SetResolution(1280, 720, false);

        corners = panel.GetWorldCorners();
        Assert.Equal(new Vector3(1280, 720, 0), corners[2]);
        Assert.Equal(1280f / 960f, ui.Canvas.ScaleFactor, 4);
    }
}
