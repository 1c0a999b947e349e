/*
 * Drives a Dropdown through simulated clicks and keys and checks its open state, value, caption
 * and change event. The Dropdown helper builds the control at a fixed place, and the click
 * coordinates in the tests depend on that place. Closing is checked after a further frame or key
 * tap, not straight after the click.
 */
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class DropdownTests
{
    [Fact]
    public void Clicking_opens_the_list_and_an_option_chooses_it()
    {
        var (ui, dropdown, caption) = Dropdown("Windowed", "Full screen", "Maximized");
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);

        // The box spans x 100 to 300 and y 400 to 430, so this hits its middle height.
        ui.Click(150, 415);
        Assert.True(dropdown.IsExpanded);

        // Items are 32 high below the drop-down, whose bottom is at 400: the third is centred at 320.
        ui.Click(150, 320);

        Assert.Equal([2], chosen);
        Assert.Equal("Maximized", caption.Content);
        ui.Step();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Clicking_outside_or_escape_closes_without_a_change()
    {
        var (ui, dropdown, _) = Dropdown("a", "b");
        var chosen = 0;
        dropdown.OnValueChanged.AddListener(_ => chosen++);

        ui.Click(150, 415);
        ui.Click(800, 500);
        ui.Step();
        Assert.False(dropdown.IsExpanded);

        ui.Click(150, 415);
        ui.Tap(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, chosen);
    }

    [Fact]
    public void The_value_is_kept_within_the_options()
    {
        var (_, dropdown, caption) = Dropdown("a", "b");

        // With two options the last index is 1, so 7 is clamped to it; an empty list falls back to
        // 0 and a blank caption.
        dropdown.Value = 7;

        Assert.Equal(1, dropdown.Value);
        Assert.Equal("b", caption.Content);
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(string.Empty, caption.Content);
    }

    private static (UiTestWorld Ui, Dropdown Dropdown, Text Caption) Dropdown(params string[] options)
    {
        var ui = new UiTestWorld();
        var box = ui.Box("dropdown", 100, 400, 200, 30);
        box.AddComponent<Image>();
        var dropdown = box.AddComponent<Dropdown>();
        var caption = box.CreateChild("caption").AddComponent<Text>();
        // Taken out of raycasts so that the pointer meets the box's Image and not the caption.
        caption.RaycastTarget = false;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        // Runs a frame so that the control is set up before a test clicks on it.
        ui.Step();
        return (ui, dropdown, caption);
    }
}
