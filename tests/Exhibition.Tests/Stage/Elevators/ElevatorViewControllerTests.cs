/*
 * Checks the elevator's dialogs from the question whether to ride to the waiting request and the
 * ride. Yes first asks the back end about the other floor, and only a favourable answer to a
 * dialog that is still open turns into a request. A request ends by Cancel, by a teleport or by
 * RideStarted, which turns it into a ride.
 */
using System.Numerics;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Elevators;

public sealed class ElevatorViewControllerTests
{
    [Fact]
    public void Yes_asks_the_other_floor_then_queues_the_ride_and_shows_the_waiting_dialog()
    {
        using var stage = ElevatorStage.Open();
        stage.Dialogs.Open(stage.Elevator);
        stage.Harness.Step(20);
        Assert.True(stage.Dialogs.View.EntringCanvas.SceneObject.ActiveSelf);
        Assert.Equal("Take the elevator to Floor 2?", stage.Dialogs.View.EntringMessage.Content);

        stage.Dialogs.Yes();
        // The second Yes comes while the first check is still unanswered and must not ask the back
        // end again.
        stage.Dialogs.Yes();
        Assert.Equal(2, Assert.Single(stage.Harness.Web.UserCountRequests).Floor);

        stage.AnswerCount(available: true);
        // The steps give the question time to fade out and the waiting dialog time to reach full
        // alpha.
        stage.Harness.Step(40);

        Assert.True(stage.Dialogs.HasRequest);
        Assert.False(stage.Dialogs.View.EntringCanvas.SceneObject.ActiveSelf);
        Assert.True(stage.Dialogs.View.WaitingCanvas.SceneObject.ActiveSelf);
        Assert.Equal(1f, stage.Dialogs.View.WaitingCanvas.Alpha, 3);

        // While the request stands the elevator takes no tap and no second dialog opens.
        stage.Dialogs.Open(stage.Elevator);
        Assert.False(stage.Dialogs.IsEntering);

        stage.Dialogs.Cancel();
        stage.Harness.Step(20);
        Assert.False(stage.Dialogs.HasRequest);
        Assert.False(stage.Dialogs.View.WaitingCanvas.SceneObject.ActiveSelf);
        Assert.True(stage.Avatar.characterController!.EnableMovement);
    }

    [Fact]
    public void A_full_floor_leaves_the_dialog_open_with_its_notice_and_No_lets_the_visitor_walk_again()
    {
        using var stage = ElevatorStage.Open();
        // Open is called without a tap on the elevator, so movement is blocked by hand here;
        // otherwise the last check would hold even if No did nothing.
        stage.Avatar.characterController!.EnableMovement = false;
        stage.Dialogs.Open(stage.Elevator);

        stage.Dialogs.Yes();
        stage.AnswerCount(available: false);

        Assert.True(stage.OkShown(StageSceneManager.FloorIsFullTitle));
        Assert.True(stage.Dialogs.IsEntering);
        Assert.False(stage.Dialogs.HasRequest);

        stage.Dialogs.No();
        stage.Harness.Step(20);
        Assert.False(stage.Dialogs.View.EntringCanvas.SceneObject.ActiveSelf);
        Assert.True(stage.Avatar.characterController.EnableMovement);
    }

    [Fact]
    public void A_check_whose_dialog_was_closed_before_the_answer_queues_nothing_and_a_silent_floor_gives_up()
    {
        using var stage = ElevatorStage.Open();
        stage.Dialogs.Open(stage.Elevator);
        stage.Dialogs.Yes();
        // No closes the dialog while its question is still open, so the favourable answer below
        // arrives too late and must not queue a ride.
        stage.Dialogs.No();

        stage.AnswerCount(available: true);
        Assert.False(stage.Dialogs.HasRequest);

        stage.Dialogs.Open(stage.Elevator);
        stage.Dialogs.Yes();
        // The second check gets no answer at all. After the timeout the checking state ends with a
        // notice, but the dialog stays open so that the visitor can try again or decline.
        stage.Harness.Wait(StageSceneManager.FloorCheckTimeout + 0.5);

        Assert.True(stage.OkShown(StageSceneManager.FloorCheckFailedTitle));
        Assert.False(stage.Dialogs.IsChecking);
        Assert.False(stage.Dialogs.HasRequest);
        Assert.True(stage.Dialogs.IsEntering);
    }

    [Fact]
    public void A_teleport_gives_up_a_waiting_request_and_none_is_allowed_during_a_ride()
    {
        using var stage = ElevatorStage.Open();
        stage.Dialogs.Request(stage.Elevator, calledByLine: false);
        var somewhere = new Vector3(0, 0, -10);

        // While he is only waiting, the teleport goes ahead and drops the request, as he is no
        // longer at the elevator.
        stage.Manager.TeleportPlayer(somewhere, Vector3.UnitZ);

        Assert.Equal(somewhere, stage.Avatar.Transform.Position);
        Assert.False(stage.Dialogs.HasRequest);

        stage.Dialogs.Request(stage.Elevator, calledByLine: false);
        Assert.True(stage.Dialogs.RideStarted(stage.Elevator));
        // During the ride the teleport is refused, so he is still at the earlier place and not at
        // zero.
        stage.Manager.TeleportPlayer(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(somewhere, stage.Avatar.Transform.Position);
    }

    [Fact]
    public void Only_a_visitor_waiting_for_that_elevator_is_let_into_a_ride()
    {
        using var stage = ElevatorStage.Open();

        Assert.False(stage.Dialogs.RideStarted(stage.Elevator));
        stage.Dialogs.Request(stage.Elevator, calledByLine: false);
        Assert.True(stage.Dialogs.RideStarted(stage.Elevator));
        // The first call used up the request, so a second start for the same visitor is turned
        // away while the ride goes on.
        Assert.False(stage.Dialogs.RideStarted(stage.Elevator));
        Assert.True(stage.Dialogs.IsRiding);
    }
}
