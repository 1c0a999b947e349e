/*
 * Drives a vertical scroll view with simulated wheel and pointer input and checks where its
 * content ends up. ScrollView builds a view 100 high with top-anchored content, so the content's
 * anchored y is the distance scrolled down from the top. The normalized position runs the other
 * way, from 1 at the top to 0 at the bottom. Tests vary the movement type and content height, then
 * move the pointer over the view before scrolling or dragging.
 */
using System.Numerics;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class ScrollRectTests
{
    [Theory]
    [InlineData(-2, 0.7f, 60)]
    [InlineData(-20, 0f, 200)]
    [InlineData(3, 1f, 0)]
    public void The_wheel_moves_clamped_content_within_its_edges(float wheel, float normalized, float contentY)
    {
        // Two steps down move the content 60, so the position is 1 − 60 / 200 = 0.7. Twenty steps
        // would be 600 and stop at 200; three steps up from the top would be −90 and stop at 0.
        var (ui, scroll, content) = ScrollView(ScrollMovementType.Clamped, contentHeight: 300);
        ui.MoveTo(100, 100);

        ui.Input.Scroll(new Vector2(0, wheel));
        ui.Step();

        // View 100 high, content 300: 200 units can be scrolled, 30 per wheel step.
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(contentY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Normalized_position_round_trips()
    {
        var (_, scroll, content) = ScrollView(ScrollMovementType.Clamped, contentHeight: 300);

        // Three quarters of the 200 scrollable units lie above the view at 0.25, hence 150.
        scroll.VerticalNormalizedPosition = 0.25f;

        Assert.Equal(150, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Scrolling_to_the_bottom_sees_items_added_in_the_same_frame()
    {
        var (_, scroll, content) = ScrollView(ScrollMovementType.Clamped, contentHeight: 0);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The group leaves heights to the lines, so each keeps its own 40, and the fitter then
        // sizes the content to their sum.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++)
        {
            content.SceneObject.CreateChild("line" + i).GetRectTransform()!.SizeDelta = new Vector2(0, 40);
        }

        // No frame runs between adding the lines and this assignment, so the setter must work with
        // an up-to-date layout; with the initial height of 0 there would be nothing to scroll.
        scroll.VerticalNormalizedPosition = 0;

        // Five lines of 40 in a view of 100: the content moves up by 100.
        Assert.Equal(200, content.Rect.Height, 3);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_smaller_than_the_view_does_not_scroll()
    {
        var (ui, scroll, content) = ScrollView(ScrollMovementType.Clamped, contentHeight: 60);
        ui.MoveTo(100, 100);

        ui.Input.Scroll(new Vector2(0, -3));
        ui.Step();

        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // With nothing to scroll, the position reads 0 even though the content rests at the top.
        Assert.Equal(0, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_edge_springs_back()
    {
        var (ui, scroll, content) = ScrollView(ScrollMovementType.Elastic, contentHeight: 300);
        ui.MoveTo(100, 100);
        ui.Press();
        // Dragging down from the top pulls the content below its edge, so y turns negative. The
        // pointer travels 80 in all, which bounds the pull at −80.
        ui.MoveTo(100, 60);
        ui.MoveTo(100, 20);

        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -80f, -1f);
        Assert.True(scroll.IsDragging);

        ui.Release();
        // Inertia is off, so the return comes from the elastic movement alone.
        ui.Step(60);

        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Buttons_in_the_content_click_but_dragging_over_them_scrolls()
    {
        var (ui, _, content) = ScrollView(ScrollMovementType.Clamped, contentHeight: 300);
        var button = content.SceneObject.CreateChild("button").AddComponent<Image>().SceneObject.AddComponent<Button>();
        button.RectTransform.Stretch();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(100, 100);
        Assert.Equal(1, clicks);

        // The second press starts on the same button, but its movement turns it into a drag, which
        // must suppress the click.
        ui.Step(30);
        ui.MoveTo(100, 60);
        ui.Press();
        ui.MoveTo(100, 100);
        ui.MoveTo(100, 120);
        ui.Release();

        // The drag starts where the pointer passed the threshold (y 100), so the content follows from there.
        Assert.Equal(1, clicks);
        Assert.Equal(20, content.AnchoredPosition.Y, 3);
    }

    /// <summary>A 200 × 100 scroll view at (0, 50) whose content, anchored to the top, is 200 wide.</summary>
    private static (UiTestWorld Ui, ScrollRect Scroll, RectTransform Content) ScrollView(ScrollMovementType movement, float contentHeight)
    {
        var ui = new UiTestWorld();
        var view = ui.Box("scroll", 0, 50, 200, 100);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = false;
        var content = view.CreateChild("content").GetRectTransform()!;
        // The zero width delta makes the content as wide as the view, and the top pivot makes an
        // anchored y of 0 line up both top edges.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, contentHeight));
        scroll.Content = content;
        return (ui, scroll, content);
    }
}
