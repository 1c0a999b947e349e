/*
 * Tests a selector that steps through a list of texts with two buttons and shows the current one
 * with a counter. The constructor attaches the change listener before adding three items, so the
 * recorded indices cover everything from the start. Tests step by method call or by simulated
 * click and compare that record.
 */
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class HorizontalSelectorTests
{
    private readonly UiTestScreen screen = new();
    private readonly HorizontalSelector selector;
    private readonly List<int> changes = [];

    public HorizontalSelectorTests()
    {
        selector = screen.Factory.HorizontalSelector(screen.Root, "Hair", 320);
        selector.onValueChanged.AddListener(changes.Add);
        foreach (var item in new[] { "1", "2", "3" })
        {
            selector.CreateNewItem(item);
        }

        screen.Step();
    }

    [Fact]
    public void The_default_index_shows_an_item_without_reporting_it()
    {
        selector.defaultIndex = 2;

        Assert.Equal(2, selector.Index);
        Assert.Equal("3", selector.label!.Content);
        // The index counts from 0 but the counter from 1, so index 2 of three items reads 3 / 3.
        Assert.Equal("3 / 3", selector.counter!.Content);
        Assert.Empty(changes);
    }

    /// <summary>
    /// Three steps forward and four back from index 0. With loopback the forward steps give 1, 2, 0
    /// and the backward ones 2, 1, 0, 2. Without it, steps past an end report nothing, leaving 1, 2
    /// and then 1, 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 0, 2, 1, 0, 2 })]
    [InlineData(false, new[] { 1, 2, 1, 0 })]
    public void Stepping_past_an_end_wraps_only_with_loopback(bool loopback, int[] expected)
    {
        selector.loopback = loopback;

        for (var i = 0; i < 3; i++)
        {
            selector.ForwardClick();
        }

        for (var i = 0; i < 4; i++)
        {
            selector.PreviousClick();
        }

        Assert.Equal(expected, changes);
    }

    [Fact]
    public void The_buttons_step_and_stop_at_the_ends_without_loopback()
    {
        screen.Click(selector.nextButton!.RectTransform);
        screen.Click(selector.nextButton!.RectTransform);

        Assert.Equal([1, 2], changes);
        Assert.False(selector.nextButton.Interactable);
        screen.Click(selector.nextButton.RectTransform);
        Assert.Equal([1, 2], changes);

        screen.Click(selector.previousButton!.RectTransform);
        Assert.Equal([1, 2, 1], changes);
    }

    [Fact]
    public void Removing_all_items_empties_the_label_and_stepping_does_nothing()
    {
        // With loopback on, an empty list would have to wrap around a count of zero, the case most
        // likely to break.
        selector.loopback = true;
        selector.RemoveAllItems();
        selector.ForwardClick();

        Assert.Equal(string.Empty, selector.label!.Content);
        Assert.Empty(changes);
        Assert.Equal(0, selector.Index);
    }
}
