/*
 * Exercises the UI extension methods on a real object world with one root canvas, which the
 * constructor builds anew for each test. The list tests share two helpers: one assembles a scroll
 * view with a vertical layout, the other makes loose items under the canvas that adding then moves
 * into the list. The remaining tests cover edge offsets, text boxes that grow, focus, screen
 * rectangles, and plain rectangle, vector and string helpers that need no world. Where deferred
 * work matters, such as destruction or focus, a test steps the world before it asserts.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ExtensionMethodsTests
{
    private readonly World world = new();
    private readonly RectTransform root;

    public ExtensionMethodsTests()
    {
        var canvas = world.CreatePersistentObject("Canvas");
        canvas.AddComponent<Canvas>();
        root = canvas.GetRectTransform()!;
    }

    [Fact]
    public void Three_items_of_40_with_spacing_10_grow_a_list_by_150_and_removing_one_shrinks_it_by_50()
    {
        var (scroll, group) = List(margin: 10, spacing: 10);
        var content = scroll.Content!;
        // The top edge is remembered because the list must grow downwards: its height changes
        // while this offset stays put.
        var top = content.OffsetMax.Y;
        var start = content.GetHeight();
        var items = Enumerable.Range(0, 3).Select(i => Item("item " + i, 40)).ToList();

        foreach (var item in items)
        {
            scroll.AddVerticalItem(item, scrollToEnd: true);
        }

        // Each added item brings its height plus one spacing, the first item included: 3 × (40 +
        // 10) = 150.
        Assert.Equal(start + 150, content.GetHeight(), 3);
        Assert.Equal(top, content.OffsetMax.Y, 3);
        Assert.All(items, i => Assert.Same(content, i.Parent));

        // Removing takes back 40 + 10 at once, leaving start + 100, but the item's object is only
        // destroyed during the next world step.
        scroll.RemoveVerticalItem(items[1], scrollToEnd: false);
        Assert.Equal(start + 100, content.GetHeight(), 3);
        Assert.False(items[1].SceneObject.IsDestroyed);
        world.Step(0.02f);
        Assert.True(items[1].SceneObject.IsDestroyed);

        // The group stretches the items across its width, inside the margins.
        Assert.Equal(content.GetWidth() - 20, items[0].GetWidth(), 3);
        Assert.Equal(40, items[0].GetHeight(), 3);
        Assert.Same(group, scroll.GetLayoutGroup());
    }

    [Fact]
    public void Removing_an_item_of_another_list_logs_and_changes_nothing()
    {
        var (_, group) = List(margin: 0, spacing: 5);
        // The stranger hangs directly under the root canvas, so the group does not find it among
        // its own items.
        var stranger = Item("stranger", 30);
        // The capture has to begin before the call, otherwise the logged error would be missed.
        using var log = Log.Capture();
        var height = group.RectTransform.GetHeight();

        group.RemoveItem(stranger);

        Assert.True(log.Contains(LogLevel.Error, ExtensionMethods.NotInLayoutGroupError));
        Assert.Equal(height, group.RectTransform.GetHeight());
        Assert.False(stranger.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Removing_all_items_leaves_the_margins_and_no_children_at_once()
    {
        var (scroll, group) = List(margin: 10, spacing: 4);
        var top = group.RectTransform.OffsetMax.Y;
        for (var i = 0; i < 4; i++)
        {
            group.AddItem(Item("item " + i, 25));
        }

        scroll.RemoveAllItems();

        // Only the two margins remain, 2 × 10 = 20. No world step runs before these checks, so the
        // children must already be detached when the call returns.
        Assert.Equal(20, group.RectTransform.GetHeight(), 3);
        Assert.Equal(top, group.RectTransform.OffsetMax.Y, 3);
        Assert.Equal(0, group.Transform.ChildCount);
    }

    [Fact]
    public void Fitting_the_children_counts_margins_and_heights_but_not_spacing()
    {
        var (_, group) = List(margin: 6, spacing: 50);
        group.AddItem(Item("a", 30));
        group.AddItem(Item("b", 45));

        group.FitChilds();

        // Both margins and both heights count, 2 × 6 + 30 + 45 = 87. The spacing of 50 is
        // deliberately large, so counting it even once would fail the comparison.
        Assert.Equal(12 + 75, group.RectTransform.GetHeight(), 3);
    }

    /// <summary>
    /// After the name and the value come the expected left, bottom, right and top. The Set rows
    /// measure from the opposite edge: a bottom of -30 gives 100 - 30 = 70, and a right of 25 gives
    /// 10 + 25 = 35. The Move rows add the value to the edge itself: a bottom moved by -5 goes from
    /// 40 to 35.
    /// </summary>
    [Theory]
    [InlineData("SetBottomOffset", -30, 10, 70, 60, 100)]
    [InlineData("SetTopOffset", 30, 10, 40, 60, 70)]
    [InlineData("SetLeftOffset", -25, 35, 40, 60, 100)]
    [InlineData("SetRightOffset", 25, 10, 40, 35, 100)]
    [InlineData("MoveBottomOffset", -5, 10, 35, 60, 100)]
    [InlineData("MoveTopOffset", 5, 10, 40, 60, 105)]
    [InlineData("MoveLeftOffset", 5, 15, 40, 60, 100)]
    [InlineData("MoveRightOffset", -5, 10, 40, 55, 100)]
    public void Edge_operations_set_or_move_one_edge(string operation, float v, float left, float bottom, float right, float top)
    {
        var r = root.SceneObject.CreateChild("Box").GetRectTransform()!;
        // The starting box has left 10, bottom 40, right 60 and top 100. The four numbers differ,
        // so a method that touches the wrong edge shows up.
        r.SetOffsets(new Vector2(10, 40), new Vector2(60, 100));

        // The last arm catches any name not listed above it, so a misspelled operation in a data
        // row would run MoveRightOffset instead of failing by name.
        Action<RectTransform, float> call = operation switch
        {
            "SetBottomOffset" => ExtensionMethods.SetBottomOffset,
            "SetTopOffset" => ExtensionMethods.SetTopOffset,
            "SetLeftOffset" => ExtensionMethods.SetLeftOffset,
            "SetRightOffset" => ExtensionMethods.SetRightOffset,
            "MoveBottomOffset" => ExtensionMethods.MoveBottomOffset,
            "MoveTopOffset" => ExtensionMethods.MoveTopOffset,
            "MoveLeftOffset" => ExtensionMethods.MoveLeftOffset,
            _ => ExtensionMethods.MoveRightOffset,
        };
        call(r, v);

        Assert.Equal(new Vector2(left, bottom), r.OffsetMin);
        Assert.Equal(new Vector2(right, top), r.OffsetMax);
    }

    [Fact]
    public void Text_boxes_grow_to_their_text_from_the_kept_edge()
    {
        world.Ui.TextMeasurer = new MonospaceTextMeasurer();
        var text = root.SceneObject.CreateChild("Text").AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "hello there";
        // Overflow keeps the eleven characters on one line although the box is only 50 wide, so
        // the expected height stays that of a single line.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var r = text.RectTransform;
        r.SetOffsets(new Vector2(0, 0), new Vector2(50, 10));

        // One line at font size 20 measures 25 high. The top stays at 10 and the bottom drops to
        // 10 - 25 = -15.
        text.BottomExpand();
        Assert.Equal((10f, 10 - 25f), (r.OffsetMax.Y, r.OffsetMin.Y));
        text.TopExpand();
        Assert.Equal((-15f, 10f), (r.OffsetMin.Y, r.OffsetMax.Y));
        // The left edge stays at 0 and the right goes to the measured width of 110, which is 10
        // for each of the 11 characters.
        text.RightExpand();
        Assert.Equal((0f, 110f), (r.OffsetMin.X, r.OffsetMax.X));
        text.LeftExpand();
        Assert.Equal((0f, 110f), (r.OffsetMin.X, r.OffsetMax.X));
        // The previous call left the edges where they were because the width already fitted. A box
        // 200 wide makes the left edge move visibly, to 200 - 110 = 90.
        r.SetOffsets(new Vector2(0, 0), new Vector2(200, 10));
        text.LeftExpand();
        Assert.Equal((90f, 200f), (r.OffsetMin.X, r.OffsetMax.X));
    }

    [Fact]
    public void Focusing_a_field_selects_it_and_opens_it_for_typing()
    {
        // The selection is kept by the current event system, so one has to exist before the field
        // is focused.
        world.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        var box = root.SceneObject.CreateChild("Field");
        var field = box.AddComponent<InputField>();
        field.TextComponent = box.CreateChild("Text").AddComponent<Text>();

        field.Foucs();
        // The checks wait for one frame after the focus request.
        world.Step(0.02f);

        Assert.Same(box, world.Ui.CurrentEventSystem!.CurrentSelected);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_screen_rectangle_is_the_size_times_the_canvas_scale_around_the_world_position()
    {
        root.SceneObject.GetComponent<Canvas>()!.ScaleFactor = 2;
        var r = root.SceneObject.CreateChild("Box").GetRectTransform()!;
        r.SizeDelta = new Vector2(100, 40);
        r.Position = new Vector3(300, 200, 0);

        // The size doubles with the scale to 200 × 80 and is centred on (300, 200), so the lower
        // corner is (300 - 100, 200 - 40) = (200, 160).
        Assert.Equal(new Rect(200, 160, 200, 80), r.GetScreenSpaceRect());
    }

    /// <summary>
    /// The first row lies wholly apart and the next three touch along an edge. The true rows are a
    /// partial overlap, one inside the other, one around the other, and an overlap only 0.1 wide.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 10, 10, false)]
    [InlineData(-10, 0, 10, 10, false)]
    [InlineData(0, 10, 10, 10, false)]
    [InlineData(0, -10, 10, 10, false)]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(2, 2, 4, 4, true)]
    [InlineData(-5, -5, 30, 30, true)]
    [InlineData(9.9f, 0, 10, 10, true)]
    public void Rectangles_that_only_share_an_edge_do_not_intersect(float x, float y, float w, float h, bool expected)
    {
        var rect = new Rect(0, 0, 10, 10);
        var other = new Rect(x, y, w, h);

        Assert.Equal(expected, rect.IsIntersect(other));
        // Swapping the operands must give the same answer, which also tests containment from both
        // sides.
        Assert.Equal(expected, other.IsIntersect(rect));
    }

    /// <summary>
    /// The rectangle spans x 10 to 30 and y 20 to 30. The point (15, 25) gives 5 / 20 = 0.25 and 5
    /// / 10 = 0.5, while points outside are held at 0 or 1 on each axis separately.
    /// </summary>
    [Theory]
    [InlineData(-5, 30, 0, 1)]
    [InlineData(15, 25, 0.25f, 0.5f)]
    [InlineData(60, 0, 1, 0)]
    public void Normalizing_clamps_into_the_unit_square(float x, float y, float nx, float ny)
    {
        var rect = new Rect(10, 20, 20, 10);

        Assert.Equal(new Vector2(nx, ny), rect.NormlizePosition(new Vector2(x, y)));
    }

    [Fact]
    public void Rectangle_and_vector_arithmetic()
    {
        var rect = new Rect(10, 20, 20, 10);

        Assert.Equal(new Vector2(30, 20), rect.Clamp(new Vector2(99, -5)));
        Assert.Equal(new Vector2(15, 25), rect.Clamp(new Vector2(15, 25)));
        // This is the inverse of normalizing: 10 + 0.25 × 20 = 15 and 20 + 0.75 × 10 = 27.5.
        Assert.Equal(new Vector2(15, 27.5f), rect.RectSpaceToWorld(new Vector2(0.25f, 0.75f)));
        // The order is part of the contract: the two corners with the larger y come first, left
        // before right in each pair.
        Assert.Equal([new Vector2(10, 30), new Vector2(30, 30), new Vector2(10, 20), new Vector2(30, 20)], rect.GetCorners());
        // Position and size are both multiplied, so the rectangle scales about the coordinate
        // origin and not about its own corner.
        Assert.Equal(new Rect(20, 60, 40, 30), rect.OriginScale(new Vector2(2, 3)));
        // Scaling works about the given pivot: 1 + (3 - 1) × 2 = 5 and 1 + (5 - 1) × 2 = 9. A
        // factor of 0 collapses the vector onto the pivot, as the next check shows.
        Assert.Equal(new Vector2(5, 9), new Vector2(3, 5).Scale(new Vector2(1, 1), 2));
        Assert.Equal(new Vector3(1, 1, 1), new Vector3(3, 5, 7).Scale(new Vector3(1, 1, 1), 0));
    }

    /// <summary>
    /// One matching character is enough, so Latin text with digits from the Arabic block counts.
    /// Null and empty text give false, and so do Hebrew letters, which lie in another block.
    /// </summary>
    [Theory]
    [InlineData("hello", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("مرحبا", true)]
    [InlineData("Booth ۱۲", true)]
    [InlineData("שלום", false)]
    public void Arabic_is_any_character_of_the_arabic_block(string? text, bool expected) => Assert.Equal(expected, text.IsArabic());

    /// <summary>
    /// Nests content in a viewport in a scroll view, and assigns both to the scroll view before the
    /// layout is added.
    /// </summary>
    private (ScrollRect Scroll, VerticalLayoutGroup Group) List(int margin, float spacing)
    {
        var scrollObject = root.SceneObject.CreateChild("Scroll");
        scrollObject.GetRectTransform()!.SizeDelta = new Vector2(300, 200);
        var scroll = scrollObject.AddComponent<ScrollRect>();
        var viewport = scrollObject.CreateChild("Viewport").GetRectTransform()!;
        viewport.Stretch();
        var content = viewport.SceneObject.CreateChild("Content").GetRectTransform()!;
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        var group = scroll.AddVerticalLayout(margin, spacing);
        return (scroll, group);
    }

    /// <summary>
    /// The item starts under the canvas, outside any list. Its width of 80 is provisional, since
    /// the layout group stretches items across the list.
    /// </summary>
    private RectTransform Item(string name, float height)
    {
        var item = root.SceneObject.CreateChild(name).GetRectTransform()!;
        item.SizeDelta = new Vector2(80, height);
        return item;
    }
}
