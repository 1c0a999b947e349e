/*
 * Checks when a tap on the elevator opens its dialog and when it first makes the visitor walk
 * there. InDistance gives both the decision and the point to walk to; Interact uses them to ask at
 * once or to start the walk and ask on arrival.
 */
using System.Numerics;

namespace Exhibition.Tests.Stage.Elevators;

public sealed class ElevatorTests
{
    [Theory]
    [InlineData(4f, 0f, true)]
    [InlineData(4.01f, 0f, false)]
    [InlineData(3f, 2.5f, true)]
    [InlineData(2.9f, -1f, true)]
    public void A_visitor_within_4_units_across_the_floor_is_in_distance_whatever_his_height(float away, float height, bool inDistance)
    {
        using var stage = ElevatorStage.Open();
        var e = stage.Elevator.Transform.Position;
        // The visitor stands on the negative Z side. From 4 away the approach point is 0.5 closer
        // to the elevator than he is; from 3 away it lies 0.5 behind him.
        var from = new Vector3(e.X, e.Y + height, e.Z) - (Vector3.UnitZ * away);

        var (near, approach) = stage.Elevator.InDistance(from);

        Assert.Equal(inDistance, near);

        // The approach point lies 3.5 out on the visitor's side, on the floor, whatever his height.
        Assert.Equal(3.5f, Vector3.Distance(approach, e), 3);
        Assert.Equal(e.Y, approach.Y, 3);
        Assert.True(approach.Z < e.Z);
    }

    [Fact]
    public void A_tap_from_afar_walks_the_visitor_to_the_door_and_then_asks_whether_to_ride()
    {
        using var stage = ElevatorStage.Open();
        var controller = stage.Avatar.characterController!;

        stage.Elevator.Interact();
        // While he is still walking there is no dialog yet; it opens on arrival, and his own
        // movement is then blocked.
        Assert.False(stage.Dialogs.IsEntering);
        Assert.True(controller.isNavAgentMoving);

        stage.Harness.Wait(8);

        Assert.True(stage.Elevator.InDistance(stage.Avatar.Transform.Position).InDistance);
        Assert.True(stage.Dialogs.IsEntering);
        Assert.False(controller.EnableMovement);
    }

    [Fact]
    public void A_tap_next_to_the_elevator_asks_at_once_and_taps_while_asked_change_nothing()
    {
        using var stage = ElevatorStage.Open();
        var e = stage.Elevator.Transform.Position;
        // 3.9 is just inside the limit of 4, so no walk is needed.
        stage.Avatar.Transform.Position = e + (stage.Elevator.Transform.Forward * 3.9f);

        stage.Elevator.Interact();
        stage.Harness.Step();
        Assert.True(stage.Dialogs.IsEntering);
        Assert.False(stage.Avatar.characterController!.EnableMovement);

        // From 12 away a tap would normally start a walk. That he stays put shows that the open
        // dialog swallows the tap.
        stage.Avatar.Transform.Position = e + (stage.Elevator.Transform.Forward * 12);
        stage.Elevator.Interact();
        Assert.False(stage.Avatar.characterController.isNavAgentMoving);
    }
}
