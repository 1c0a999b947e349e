/*
 * Exercises a two-entry toggle group through its index methods and through pointer clicks,
 * collecting each reported index in a list. Comparing the whole list catches duplicate reports as
 * well as missing ones, since a switch changes two toggles at once. The group starts with index 0
 * on.
 */
using System.Numerics;
using Exhibition.Engine.Logging;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ToggleGroupViewTests
{
    private readonly UiTestScreen screen = new();
    private readonly ToggleGroupView view;
    private readonly List<int> changes = [];

    public ToggleGroupViewTests()
    {
        view = screen.Factory.ToggleGroup(screen.Root, "Gender", ["Male", "Female"], new Vector2(140, 48));
        screen.Step();
        // Subscribed after the first step, so the list holds only changes made by the test itself.
        view.OnToggleChange += changes.Add;
    }

    [Fact]
    public void The_toggles_are_the_group_objects_children_in_order()
    {
        Assert.Equal(["Male", "Female"], view.toggles.Select(t => t.Name));
        Assert.Equal(0, view.GetActiveToggleIndex());
    }

    [Fact]
    public void Setting_the_index_raises_the_change_once_with_that_index()
    {
        view.SetToggleIndex(1);

        Assert.Equal([1], changes);
        Assert.Equal(1, view.GetActiveToggleIndex());
        Assert.False(view.toggles[0].IsOn);
    }

    [Fact]
    public void Setting_the_index_that_is_on_still_reports_it()
    {
        view.SetToggleIndex(0);

        // Toggle 0 is already on, yet the caller still gets its report.
        Assert.Equal([0], changes);
    }

    [Fact]
    public void Clicking_a_toggle_reports_its_index_and_turning_one_off_reports_nothing()
    {
        using var log = Log.Capture();

        screen.Click(view.toggles[1].RectTransform);

        Assert.Equal([1], changes);
        Assert.True(log.Contains(LogLevel.Debug, "1"));
    }

    [Fact]
    public void With_every_toggle_off_the_index_is_zero()
    {
        // Set first, so that the group accepts having no toggle on.
        view.toggleGroup!.AllowSwitchOff = true;
        view.SetToggleIndex(1);
        view.toggles[1].IsOn = false;

        // Zero therefore has two meanings: the first toggle is on, or none is.
        Assert.Equal(0, view.GetActiveToggleIndex());
        Assert.Equal([1], changes);
    }

    [Fact]
    public void An_index_outside_the_toggles_is_refused_with_an_error()
    {
        using var log = Log.Capture();

        // Two toggles make 0 and 1 the valid indexes, so 2 is the first one outside.
        view.SetToggleIndex(2);

        Assert.Empty(changes);
        Assert.Equal(0, view.GetActiveToggleIndex());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("toggle index 2", StringComparison.Ordinal));
    }
}
