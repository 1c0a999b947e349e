/*
 * Checks the arithmetic of transform hierarchies: how parenting, moving and turning carry between
 * local and world values, and which way the axes point. The constructor prepares two unlinked
 * objects with known placements, and the tests that need a hierarchy link them in one of the two
 * parenting modes. Expected values follow from a parent at (1, 2, 3) with a yaw of 90 and a scale
 * of 2, and a child at (5, 0, 0) with a yaw of 45.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class TransformTests
{
    private readonly SceneObject parent = new("parent");
    private readonly SceneObject child = new("child");

    /// <summary>
    /// xUnit runs this before each test and each data row, so a test may reparent or move both
    /// objects without affecting the next.
    /// </summary>
    public TransformTests()
    {
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
    }

    [Fact]
    public void Parenting_with_world_placement_kept_leaves_the_child_where_it_was()
    {
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);

        Approx.Equal(new Vector3(5, 0, 0), child.Transform.Position);
        Approx.SameRotation(Rotations.Euler(0, 45, 0), child.Transform.Rotation);
        Approx.Equal(Vector3.One, child.Transform.LossyScale);

        // Seen from the parent (yaw 90, scale 2): the offset (4, -2, -3) is local (3, -2, 4) halved.
        Approx.Equal(new Vector3(1.5f, -1, 2), child.Transform.LocalPosition);
        // The child's world scale of 1 under a parent scaled by 2 needs a local 0.5, and its world
        // yaw of 45 under a yaw of 90 needs a local -45.
        Approx.Equal(new Vector3(0.5f), child.Transform.LocalScale);
        Approx.SameRotation(Rotations.Euler(0, -45, 0), child.Transform.LocalRotation);
    }

    [Fact]
    public void Parenting_without_world_placement_keeps_the_local_values()
    {
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Approx.Equal(new Vector3(5, 0, 0), child.Transform.LocalPosition);
        // The local (5, 0, 0) is doubled to (10, 0, 0), and the yaw of 90 turns +X to -Z, which
        // gives (0, 0, -10) from the parent's position. The yaws add up to 135.
        Approx.Equal(new Vector3(1, 2, 3) + new Vector3(0, 0, -10), child.Transform.Position);
        Approx.SameRotation(Rotations.Euler(0, 135, 0), child.Transform.Rotation);
        Approx.Equal(new Vector3(2), child.Transform.LossyScale);
    }

    [Fact]
    public void Unparenting_keeps_the_world_placement()
    {
        // Linked with its local values kept, so the child's world placement differs from its local
        // one and the unparenting below has something to convert.
        child.Transform.SetParent(parent.Transform, false);
        var position = child.Transform.Position;
        var rotation = child.Transform.Rotation;

        // The flag is left out, and the asserts show that the default keeps the world placement.
        child.Transform.SetParent(null);

        Assert.Null(child.Transform.Parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        Approx.Equal(position, child.Transform.LocalPosition);
        Approx.SameRotation(rotation, child.Transform.LocalRotation);
    }

    [Fact]
    public void Moving_an_ancestor_moves_cached_descendants()
    {
        var grandchild = new SceneObject("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.SetParent(parent.Transform, false);
        // This read brings the whole chain up to date, so the move of the root below has to make
        // the grandchild's cached placement stale again.
        var before = grandchild.Transform.Position;

        parent.Transform.Position += new Vector3(0, 10, 0);
        Approx.Equal(before + new Vector3(0, 10, 0), grandchild.Transform.Position);

        child.Transform.LocalPosition = Vector3.Zero;
        // Refreshes the child but not the grandchild. The parent's next change must still reach
        // the grandchild through a child that was read in between.
        _ = child.Transform.Position;
        parent.Transform.LocalEulerAngles = Vector3.Zero;
        // The child sits at the parent's origin and the parent is no longer turned, so the
        // grandchild's local (0, 0, 1) is turned by the child's yaw of 45 and doubled by the
        // parent's scale.
        Approx.Equal(parent.Transform.Position + (2 * Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 45, 0))), grandchild.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -4f, 7.5f)]
    [InlineData(-100f, 0.25f, 42f)]
    public void World_and_local_points_round_trip_through_a_hierarchy(float x, float y, float z)
    {
        var grandchild = new SceneObject("grandchild", child.Transform);
        grandchild.Transform.LocalEulerAngles = new Vector3(30, 10, -20);
        child.Transform.SetParent(parent.Transform, true);
        var point = new Vector3(x, y, z);

        Approx.Equal(point, grandchild.Transform.InverseTransformPoint(grandchild.Transform.TransformPoint(point)), 1e-3f);

        grandchild.Transform.Position = point;
        Approx.Equal(point, grandchild.Transform.Position, 1e-3f);
        // A local position is measured in the space of the direct parent, so converting the world
        // point through the child must give the same numbers.
        Approx.Equal(grandchild.Transform.LocalPosition, child.Transform.InverseTransformPoint(point), 1e-3f);

        var rotation = Rotations.Euler(10, 200, 5);
        grandchild.Transform.Rotation = rotation;
        Approx.SameRotation(rotation, grandchild.Transform.Rotation);
    }

    /// <summary>
    /// Forward is +Z without rotation. A positive yaw turns it towards +X, a positive pitch tips it
    /// down to -Y, and a roll leaves it alone because it turns about that very axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Forward_follows_the_axes(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        child.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        Approx.Equal(new Vector3(fx, fy, fz), child.Transform.Forward);
    }

    [Fact]
    public void Right_and_up_of_a_quarter_turn()
    {
        child.Transform.EulerAngles = new Vector3(0, 90, 0);
        Approx.Equal(new Vector3(0, 0, -1), child.Transform.Right);
        Approx.Equal(Vector3.UnitY, child.Transform.Up);

        // A roll of 90 takes up from +Y to -X.
        child.Transform.EulerAngles = new Vector3(0, 0, 90);
        Approx.Equal(new Vector3(-1, 0, 0), child.Transform.Up);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_ignores_its_own_position()
    {
        child.Transform.Position = new Vector3(1, 1, 1);
        child.Transform.LookAt(new Vector3(4, 5, 1));
        // The offset to the target is (3, 4, 0) with length 5, which makes the unit direction
        // (0.6, 0.8, 0).
        Approx.Equal(new Vector3(0.6f, 0.8f, 0), child.Transform.Forward);

        var rotation = child.Transform.Rotation;
        // A target at the object's own position gives no direction, so the rotation must stay as
        // it is.
        child.Transform.LookAt(child.Transform.Position);
        Approx.SameRotation(rotation, child.Transform.Rotation);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        child.Transform.SetParent(parent.Transform);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        // The refused call must leave both ends untouched: the child keeps its parent and the
        // parent stays a root.
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Null(parent.Transform.Parent);
    }
}
