/*
 * Checks how a rectangle's anchors, pivot, anchored position and size delta turn into a placed
 * rectangle, and how setting offsets, world position, parent or edge insets turns back into those
 * values. A table of hand-computed cases feeds two theories, one going forward and one going back
 * through the offsets. The facts then cover resizing, scaling, reparenting and swapping a plain
 * transform for a rectangle. Most tests start from ParentAndChild and compare through AssertVector
 * and AssertRect, which tolerate small float errors and print a label on failure.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class RectTransformTests
{
    /// <summary>
    /// Decimals kept when AssertRect rounds a difference: 0.0004 rounds to 0 and passes, 0.0006
    /// rounds to 0.001 and fails.
    /// </summary>
    private const int Precision = 3;

    /// <summary>
    /// A child of a 400 × 300 parent whose pivot is at its centre (parent rect −200..200 × −150..150).
    /// Expected values worked out by hand from size = parent × (max − min) + sizeDelta, rect = −pivot × size,
    /// local position = parent min + parent size × lerp(anchorMin, anchorMax, pivot) + anchoredPosition.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2, Vector2, Vector2> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rect, localPosition, offsetMin, offsetMax
        { "centred point", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new(-50, -25, 100, 50), Vector2.Zero, new(-50, -25), new(50, 25) },
        { "bottom-left point, pivot corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(0, 0, 100, 50), new(-190, -130), new(10, 20), new(110, 70) },
        { "top-right point, pivot top-right", Vector2.One, Vector2.One, Vector2.One, new(-15, -15), new(300, 100), new(-300, -100, 300, 100), new(185, 135), new(-315, -115), new(-15, -15) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(-200, -150, 400, 300), Vector2.Zero, Vector2.Zero, Vector2.Zero },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f), new(5, -5), new(-30, -30), new(-185, -135, 370, 270), new(5, -5), new(20, 10), new(-10, -20) },
        { "horizontal stretch at top", new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(-20, 40), new(-190, -40, 380, 40), new(0, 140), new(10, -50), new(-10, -10) },
        { "pivot off centre in stretch", Vector2.Zero, Vector2.One, new(0.25f, 0.75f), Vector2.Zero, Vector2.Zero, new(-100, -225, 400, 300), new(-100, 75), Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Placement_follows_the_anchor_arithmetic(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect rect, Vector2 local, Vector2 offsetMin, Vector2 offsetMax)
    {
        var (_, child) = ParentAndChild();
        // For "stretch with insets", the width is 400 × 1 − 30 = 370, so the rect starts at −0.5 ×
        // 370 = −185, and the local x is −200 + 400 × 0.5 + 5 = 5.
        child.Set(anchorMin, anchorMax, pivot, anchored, sizeDelta);

        AssertRect(rect, child.Rect, name);
        AssertVector(local, new Vector2(child.LocalPosition.X, child.LocalPosition.Y), name);
        // The offsets are the rectangle's corners measured from the anchors: offsetMin = anchored
        // − pivot × sizeDelta and offsetMax = offsetMin + sizeDelta. With insets, x gives 5 + 0.5
        // × 30 = 20 and 20 − 30 = −10.
        AssertVector(offsetMin, child.OffsetMin, name);
        AssertVector(offsetMax, child.OffsetMax, name);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Setting_the_offsets_gives_back_the_same_placement(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect rect, Vector2 local, Vector2 offsetMin, Vector2 offsetMax)
    {
        var (_, child) = ParentAndChild();
        // The anchored position and size start with arbitrary values that match no case, so the
        // assertions pass only if the two offset setters replace both of them.
        child.Set(anchorMin, anchorMax, pivot, new Vector2(77, -33), new Vector2(12, 999));

        // Each setter has to leave the opposite offset alone, or the second assignment would spoil
        // the first. For "horizontal stretch at top", offsets (10, −50) and (−10, −10) give a size
        // delta of (−20, 40) and an anchored position of (10 − 10, −50 + 40) = (0, −10).
        child.OffsetMin = offsetMin;
        child.OffsetMax = offsetMax;

        AssertVector(anchored, child.AnchoredPosition, name);
        AssertVector(sizeDelta, child.SizeDelta, name);
        AssertRect(rect, child.Rect, name);
        // The theory shares its data with the forward test, so the signature must take every
        // column; the discard marks this one as deliberately unused.
        _ = local;
    }

    [Fact]
    public void Children_follow_when_the_parent_is_resized()
    {
        var (parent, child) = ParentAndChild();
        child.Stretch(10, 10, 10, 10);
        var grandchild = child.SceneObject.CreateChild("grandchild").GetRectTransform()!;
        // Anchors and pivot all sit at the top right with no offset, so the grandchild's upper
        // right corner coincides with the child's, whatever size the child has.
        grandchild.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20, 20));

        // Only the parent changes after the children are set up, so their new places must come
        // from the stored anchors. The child becomes 200 − 20 = 180 by 100 − 20 = 80.
        parent.SizeDelta = new Vector2(200, 100);

        AssertRect(new Rect(-90, -40, 180, 80), child.Rect, "child");
        var corners = grandchild.GetWorldCorners();
        AssertVector(new Vector2(90, 40), new Vector2(corners[2].X, corners[2].Y), "grandchild top right at the child's top right");
    }

    [Fact]
    public void World_corners_include_parent_scale_and_position()
    {
        var (parent, child) = ParentAndChild();
        parent.LocalPosition = new Vector3(480, 270, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40));

        // Corners come clockwise from the lower left: 0 lower left, 1 upper left, 2 upper right, 3
        // lower right. Other tests index them by this order.
        var corners = child.GetWorldCorners();

        // parent lower left is (−200, −150) locally, so the child's lower left is (−190, −130) × 2 + (480, 270).
        AssertVector(new Vector2(100, 10), new Vector2(corners[0].X, corners[0].Y), "lower left");
        // The parent's scale of 2 also doubles the child's 30 × 40 size to 60 × 80, which takes y
        // from 10 to 90 and x from 100 to 160.
        AssertVector(new Vector2(100, 90), new Vector2(corners[1].X, corners[1].Y), "upper left");
        AssertVector(new Vector2(160, 90), new Vector2(corners[2].X, corners[2].Y), "upper right");
        AssertVector(new Vector2(160, 10), new Vector2(corners[3].X, corners[3].Y), "lower right");
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position()
    {
        var ui = new UiTestWorld();
        var view = ui.Root.SceneObject.CreateChild("view").GetRectTransform()!;
        view.SizeDelta = new Vector2(300, 100);

        view.Position = new Vector3(800, 400, 0);
        // The addition reads back the anchored position that the world setter must have updated.
        // If it had kept its earlier value, the view would not end at 400 − 150 = 250.
        view.AnchoredPosition += new Vector2(0, -150);

        AssertVector(new Vector2(800, 250), new Vector2(view.Position.X, view.Position.Y), "pixel position");
    }

    [Fact]
    public void Reparenting_keeps_either_the_rectangle_values_or_the_world_place()
    {
        var world = new World();
        var a = world.CreatePersistentObject("a").AddRectTransform();
        a.SizeDelta = new Vector2(400, 300);
        var b = world.CreatePersistentObject("b").AddRectTransform();
        b.SizeDelta = new Vector2(100, 100);
        b.LocalPosition = new Vector3(500, 0, 0);
        var child = a.SceneObject.CreateChild("child").GetRectTransform()!;
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));

        // The anchored (5, 5) is kept and now counts from b's lower left corner, which is (500 −
        // 50, 0 − 50) = (450, −50), so the child moves to (455, −45).
        child.SetParent(b, worldPositionStays: false);
        AssertVector(new Vector2(5, 5), child.AnchoredPosition, "local values kept");
        AssertVector(new Vector2(455, -45), new Vector2(child.Position.X, child.Position.Y), "placed in b's lower left");

        // Here the world place is kept and the anchored position is recomputed against a's lower
        // left corner (−200, −150): 455 + 200 = 655 and −45 + 150 = 105.
        child.SetParent(a, worldPositionStays: true);
        AssertVector(new Vector2(455, -45), new Vector2(child.Position.X, child.Position.Y), "world place kept");
        AssertVector(new Vector2(655, 105), child.AnchoredPosition, "anchored position follows");
    }

    [Fact]
    public void Inset_from_an_edge_anchors_to_that_edge()
    {
        var (_, child) = ParentAndChild();
        child.Pivot = new Vector2(0.5f, 0.5f);

        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 40);
        // Each call handles one axis, so the second must keep what the first set. The top edge
        // gives y from 150 − 10 − 40 = 100 to 140, the left edge x from −200 + 20 = −180 to −80.
        // The centred pivot shows that insets count from the edge and not from the pivot.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 20, 100);

        var corners = child.GetWorldCorners();
        AssertVector(new Vector2(-180, 100), new Vector2(corners[0].X, corners[0].Y), "lower left");
        AssertVector(new Vector2(-80, 140), new Vector2(corners[2].X, corners[2].Y), "upper right");
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_spread()
    {
        var (_, child) = ParentAndChild();
        child.Set(new Vector2(0.25f, 0), new Vector2(0.75f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // The requested size is the final one, so the anchor spread is taken off to get the size
        // delta: 150 − 400 × 0.5 = −50 across and 100 − 300 × 1 = −200 up.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100);

        AssertVector(new Vector2(-50, -200), child.SizeDelta, "sizeDelta");
        AssertVector(new Vector2(150, 100), child.Rect.Size, "size");
    }

    [Fact]
    public void Giving_an_object_a_rectangle_keeps_its_place_and_children()
    {
        var world = new World();
        var parent = world.CreatePersistentObject("parent");
        parent.Transform.LocalPosition = new Vector3(3, 4, 5);
        var child = world.Scenes.Persistent.CreateObject("child", parent.Transform);

        // The new rectangle takes the place of the object's transform, so it must carry over the
        // position and relink children that pointed at the old one.
        var rect = parent.AddRectTransform();

        Assert.Same(rect, parent.Transform);
        Assert.Equal(new Vector3(3, 4, 5), rect.Position);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Single(rect.Children);
        // A second call returns the existing rectangle instead of replacing it, so references
        // already held stay valid.
        Assert.Same(parent.AddRectTransform(), rect);
    }

    /// <summary>
    /// The parent keeps its default pivot and position, which puts its rect at −200..200 by
    /// −150..150 around the origin. The child gets its rectangle from being created under a parent
    /// that has one, which the null-forgiving operator relies on.
    /// </summary>
    private static (RectTransform Parent, RectTransform Child) ParentAndChild()
    {
        var world = new World();
        var parent = world.CreatePersistentObject("parent").AddRectTransform();
        parent.SizeDelta = new Vector2(400, 300);
        var child = parent.SceneObject.CreateChild("child").GetRectTransform()!;
        return (parent, child);
    }

    /// <summary>
    /// The tolerance is absolute and applies to each axis. A NaN component fails, because
    /// comparisons with NaN are false.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f, what + ": expected " + expected + ", got " + actual);
    }

    private static void AssertRect(Rect expected, Rect actual, string what)
    {
        Assert.True(
            Math.Round(expected.X - actual.X, Precision) == 0 && Math.Round(expected.Y - actual.Y, Precision) == 0
            && Math.Round(expected.Width - actual.Width, Precision) == 0 && Math.Round(expected.Height - actual.Height, Precision) == 0,
            what + ": expected " + expected + ", got " + actual);
    }
}
