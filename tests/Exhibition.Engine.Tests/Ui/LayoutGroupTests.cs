/*
 * Checks where layout groups, size fitters and layout elements put their children and how large
 * they make them. A typical test builds a container, adds a group and children, calls Step once to
 * let the layout run, and then compares rectangles. The helpers create children with known sizes,
 * and Place turns world corners into a left and top distance from the parent's upper-left corner.
 * Expected numbers rest on a canvas scale of 1 and on a font whose characters are half as wide as
 * the font size.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// Three children in a vertical group, padding left 10, right 20, top 5, bottom 15, spacing 4, in a
    /// 200 wide container. Expected (left, top, width, height) of each child, measured from the container's
    /// upper-left corner, worked out by hand.
    /// </summary>
    public static TheoryData<string, float, TextAnchor, bool, bool, float[]> VerticalCases => new()
    {
        // Each child is 40, 60 or 20 high and prefers that height. Fixed heights, widths stretched: preferred total 148 in 300, aligned to the top.
        { "heights kept, top", 300, TextAnchor.UpperLeft, false, false, [10, 5, 170, 40, 10, 49, 170, 60, 10, 113, 170, 20] },

        // Centred: the 152 spare units split above and below.
        { "heights kept, middle", 300, TextAnchor.MiddleCenter, false, false, [10, 81, 170, 40, 10, 125, 170, 60, 10, 189, 170, 20] },

        // Heights from preferred 40, 60, 20 plus an equal share of the 150 spare units (force expand).
        { "heights expanded", 298, TextAnchor.UpperLeft, true, true, [10, 5, 170, 90, 10, 99, 170, 110, 10, 213, 170, 70] },

        // Controlled but not expanded: preferred heights, packed at the bottom.
        { "heights preferred, bottom", 300, TextAnchor.LowerLeft, true, false, [10, 157, 170, 40, 10, 201, 170, 60, 10, 265, 170, 20] },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_places_children(string name, float height, TextAnchor alignment, bool controlHeight, bool expandHeight, float[] expected)
    {
        var ui = new UiTestWorld();
        var container = ui.Box("container", 100, 100, 200, height);
        var group = container.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top, bottom, which is not the order used by Stretch or by
        // sprite borders.
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 4;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        // When off, a child keeps the height from its SizeDelta; when on, the group sets it from
        // the preferred height. Child gives both the same value, so either path starts from 40, 60
        // and 20.
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandHeight = expandHeight;
        // ToArray matters: Select is lazy, and the children have to exist before the layout runs.
        var children = new[] { 40f, 60f, 20f }.Select((h, i) => Child(container, "child" + i, h)).ToArray();

        ui.Step();

        for (var i = 0; i < children.Length; i++)
        {
            var actual = Place(container.GetRectTransform()!, children[i]);
            // The expected array is flat, four numbers per child, so child 1 starts at index 4.
            var wanted = new Vector4(expected[4 * i], expected[(4 * i) + 1], expected[(4 * i) + 2], expected[(4 * i) + 3]);
            // The tolerance covers all four numbers together, and the message names the case and
            // the child.
            Assert.True(Vector4.Distance(wanted, actual) < 1e-3f, name + " child " + i + ": expected " + wanted + ", got " + actual);
        }
    }

    [Fact]
    public void Horizontal_group_shares_space_between_min_and_preferred()
    {
        var ui = new UiTestWorld();
        var container = ui.Box("container", 0, 0, 110, 50);
        var group = container.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = WithElement(container, "a", 20, 60);
        var b = WithElement(container, "b", 40, 80);

        ui.Step();

        // Min total 70, preferred total 150: 110 is half way, so each child gets half way between its min and preferred.
        var rect = container.GetRectTransform()!;
        // Half way from 20 to 60 is 40, and the second child starts after that plus the spacing of
        // 10. Heights are 0 because the elements ask for none and expansion is off.
        Assert.Equal(new Vector4(0, 0, 40, 0), Place(rect, a));
        Assert.Equal(new Vector4(50, 0, 60, 0), Place(rect, b));
    }

    [Fact]
    public void Inactive_children_and_children_that_ignore_layout_take_no_place()
    {
        var ui = new UiTestWorld();
        var container = ui.Box("container", 0, 0, 100, 300);
        var group = container.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        // This child and the ignored one come first on purpose: if either took up space, the shown
        // child would start 50 or more below the top.
        Child(container, "hidden", 50).SceneObject.SetActive(false);
        var ignored = Child(container, "ignored", 50);
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(7, 7);
        var shown = Child(container, "shown", 30);

        ui.Step();

        Assert.Equal(0, Place(container.GetRectTransform()!, shown).Y);
        // The position set before the step has to survive it, which shows that the group does not
        // move the child.
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    /// <summary>
    /// Widths have to be settled before heights are asked for. Measured at its unwrapped width, the
    /// long label would count as one line and the total would be 50 in place of 75.
    /// </summary>
    [Fact]
    public void Wrapped_text_heights_use_the_widths_the_group_gave()
    {
        var ui = new UiTestWorld();
        var container = ui.Box("container", 0, 0, 60, 10);
        var group = container.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var fitter = container.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Label(container, "two lines", "hello world");
        Label(container, "one line", "hi");

        ui.Step();

        // Monospace 20 px: "hello world" is 110 wide, so at 60 it wraps to two lines of 25; "hi" is one line.
        Assert.Equal(75, container.GetRectTransform()!.Rect.Height, 3);
    }

    /// <summary>
    /// Unwrapped, the text is 11 × 10 = 110 wide and 25 high. With the width left at 60 it wraps,
    /// so the preferred height doubles to 50. In the last row the minimum width is 0 and the height
    /// stays at the 30 it was given.
    /// </summary>
    [Theory]
    [InlineData(FitMode.PreferredSize, FitMode.PreferredSize, 110, 25)]
    [InlineData(FitMode.Unconstrained, FitMode.PreferredSize, 60, 50)]
    [InlineData(FitMode.MinSize, FitMode.Unconstrained, 0, 30)]
    public void Content_size_fitter_takes_the_text_size(FitMode horizontal, FitMode vertical, float width, float height)
    {
        var ui = new UiTestWorld();
        var label = ui.Box<Text>("label", 0, 0, 60, 30);
        label.FontSize = 20;
        label.Content = "hello world";
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;

        ui.Step();

        Assert.Equal(new Vector2(width, height), label.RectTransform.Rect.Size);
    }

    [Fact]
    public void A_layout_element_overrides_the_text_it_sits_with()
    {
        var ui = new UiTestWorld();
        var label = ui.Box<Text>("label", 0, 0, 60, 30);
        label.Content = "hello";
        var element = label.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 300;

        // Asked for directly, so no step is needed.
        Assert.Equal(300, LayoutUtility.GetPreferredWidth(label.RectTransform));
        // A negative value means not set, so the text's own width counts again: five characters of
        // 7 at the default font size.
        element.PreferredWidth = -1;
        Assert.Equal(35, LayoutUtility.GetPreferredWidth(label.RectTransform));
    }

    /// <summary>
    /// Sets the height both as actual size and as preferred height, so the child suits groups that
    /// control heights and those that do not. The width of 50 gives way when a group stretches it.
    /// </summary>
    private static RectTransform Child(SceneObject container, string name, float height)
    {
        var child = container.CreateChild(name).GetRectTransform()!;
        child.SizeDelta = new Vector2(50, height);
        child.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return child;
    }

    /// <summary>
    /// Gives only widths, which leaves the element without any wish for height.
    /// </summary>
    private static RectTransform WithElement(SceneObject container, string name, float min, float preferred)
    {
        var child = container.CreateChild(name);
        var element = child.AddComponent<LayoutElement>();
        element.MinWidth = min;
        element.PreferredWidth = preferred;
        return child.GetRectTransform()!;
    }

    private static void Label(SceneObject container, string name, string content)
    {
        var text = container.CreateChild(name).AddComponent<Text>();
        text.FontSize = 20;
        text.Content = content;
    }

    /// <summary>(left, top, width, height) of a child measured from its parent's upper-left corner.</summary>
    private static Vector4 Place(RectTransform parent, RectTransform child)
    {
        // Corners run from lower left to upper left to upper right. World y points up, so the top
        // distance is the parent's y minus the child's, and it grows downwards.
        var corners = child.GetWorldCorners();
        var parentCorners = parent.GetWorldCorners();
        return new Vector4(corners[1].X - parentCorners[1].X, parentCorners[1].Y - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }
}
