/*
 * Checks that a slider keeps its value within its limits and that pointer input maps to values,
 * change events and the fill's anchors. Slider builds a track from x 100 to 300 with a fill
 * stretched by anchors alone.
 */
using System.Numerics;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class SliderTests
{
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-1f, 1f, false, 0.25f, 0.25f)]
    public void Values_stay_within_the_range(float min, float max, bool whole, float set, float expected)
    {
        var (_, slider, _) = Slider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // The value is set after the limits and the rounding flag, so they apply to it: 12.5 is
        // held at 10, and 3.6 rounds to 4.
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_move_the_fill()
    {
        var (ui, slider, fill) = Slider();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // Hovering reports no change. Pressing at x 150 gives (150 − 100) / 200 = 25 %, 250 gives
        // 75 %, and 400 lies past the track and stops at 100 %.
        ui.MoveTo(150, 110);
        ui.Press();
        ui.MoveTo(250, 110);
        ui.MoveTo(400, 110);
        ui.Release();

        // The track runs from x 100 to 300.
        Assert.Equal([25f, 75f, 100f], changes);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
    }

    private static (UiTestWorld Ui, Slider Slider, RectTransform Fill) Slider()
    {
        var ui = new UiTestWorld();
        var box = ui.Box("slider", 100, 100, 200, 20);
        box.AddComponent<Image>();
        var slider = box.AddComponent<Slider>();
        var area = box.CreateChild("fill area").GetRectTransform()!;
        area.Stretch();
        var fill = area.SceneObject.CreateChild("fill").GetRectTransform()!;
        // With no size of its own, the fill's extent comes only from its anchors, which the slider
        // moves.
        fill.SizeDelta = Vector2.Zero;
        // The fill ignores the pointer, so presses land on the slider's own image.
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        return (ui, slider, fill);
    }
}
