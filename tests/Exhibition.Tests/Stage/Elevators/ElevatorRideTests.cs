/*
 * Follows one elevator ride along its timeline, from the walk into the cabin to the floor change
 * or its failure. Start queues a request, has the dialogs accept it and puts the ride component on
 * the avatar; WaitUntil then steps frames until the ride's own clock reaches a given moment. The
 * floor changes only once the back end has answered the user count question that the ride asks
 * after the screen is covered.
 */
using Autofac;
using Exhibition.Config;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Stage.Elevators;

public sealed class ElevatorRideTests
{
    [Fact]
    public void The_rider_steps_in_rides_with_the_cabin_and_the_screen_covers_at_13_585_s_before_the_floor_change_at_14_385_s()
    {
        using var stage = ElevatorStage.Open();
        var (ride, fader) = Start(stage);
        var doorway = stage.Elevator.DoorwayCollider!;
        stage.Harness.Step();
        // The doorway's collider has to be off before the avatar can walk through, and the walk
        // itself still uses the navigation agent.
        Assert.False(doorway.Enabled);
        Assert.True(stage.Avatar.characterController!.isNavAgentMoving);

        WaitUntil(stage, ride, ElevatorRide.StepInAt + 0.05f);
        var constraint = stage.Avatar.SceneObject.GetComponent<Engine.Objects.PositionConstraint>();
        // Once inside, the avatar is tied to the cabin by the constraint and its agent is off, so
        // that the cabin alone moves it.
        Assert.True(constraint is { constraintActive: true });
        Assert.Same(stage.Elevator.room, constraint!.source);
        Assert.False(stage.Avatar.navAgent!.Enabled);

        // Each moment is checked 0.05 s before and after, which pins the cover to 13.585 s and the
        // question to 0.8 s later, at 14.385 s.
        WaitUntil(stage, ride, ElevatorRide.FadeAt - 0.05f);
        Assert.False(fader.fade);
        WaitUntil(stage, ride, ElevatorRide.FadeAt + 0.05f);
        Assert.True(fader.fade);
        WaitUntil(stage, ride, ElevatorRide.FadeAt + ElevatorRide.FloorChangeAfterFade - 0.05f);
        Assert.Empty(stage.Harness.Web.UserCountRequests);
        WaitUntil(stage, ride, ElevatorRide.FadeAt + ElevatorRide.FloorChangeAfterFade + 0.05f);
        Assert.Equal(2, Assert.Single(stage.Harness.Web.UserCountRequests).Floor);

        stage.AnswerCount(available: true);
        Assert.Equal(2, stage.Harness.Host.Resolve<ProjectRuntimeSetting>().floorNumber);
        Assert.Contains("SetFloor 2", stage.Harness.Sender.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_or_silent_destination_ends_the_ride_here_with_the_notice_and_the_visitor_walks_out(bool silent)
    {
        using var stage = ElevatorStage.Open();
        var (ride, fader) = Start(stage);
        WaitUntil(stage, ride, ElevatorRide.FadeAt + ElevatorRide.FloorChangeAfterFade + 0.05f);

        if (silent)
        {
            // A back end that stays silent is given up after the timeout, so the wait has to go
            // beyond it; a full floor is answered at once.
            stage.Harness.Wait(StageSceneManager.FloorCheckTimeout + 0.5);
        }
        else
        {
            stage.AnswerCount(available: false);
        }

        stage.Harness.Step(5);
        Assert.True(stage.OkShown(silent ? StageSceneManager.FloorCheckFailedTitle : StageSceneManager.FloorIsFullTitle));
        // All that the ride took over has to be given back: the screen, the dialogs' riding state,
        // the doorway, the agent, the visitor's control and the constraint. Anything left over
        // would trap him in the cabin.
        Assert.False(fader.fade);
        Assert.False(ride.Enabled);
        Assert.False(stage.Dialogs.IsRiding);
        Assert.True(stage.Elevator.DoorwayCollider!.Enabled);
        Assert.True(stage.Avatar.navAgent!.Enabled);
        Assert.True(stage.Avatar.characterController!.EnableMovement);
        Assert.False(stage.Avatar.SceneObject.GetComponent<Engine.Objects.PositionConstraint>()!.constraintActive);
        Assert.Equal(1, stage.Harness.Host.Resolve<ProjectRuntimeSetting>().floorNumber);
        Assert.True(stage.Elevator.signs!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_ride_whose_hall_went_changes_no_floor()
    {
        using var stage = ElevatorStage.Open();
        Start(stage);
        stage.Harness.Wait(2);

        stage.Harness.World.Scenes.UnloadSceneAsync(stage.Scene);
        // 2 s and 20 s together pass the 14.385 s mark, so a ride that outlived its hall would
        // have asked for the floor by now.
        stage.Harness.Wait(20);

        Assert.Empty(stage.Harness.Web.UserCountRequests);
        Assert.DoesNotContain("SetFloor 2", stage.Harness.Sender.Calls);
    }

    private static (ElevatorRide Ride, FadeController Fader) Start(ElevatorStage stage)
    {
        stage.Dialogs.Request(stage.Elevator, calledByLine: false);
        // RideStarted accepts only a visitor with a standing request, so Request must come first.
        Assert.True(stage.Dialogs.RideStarted(stage.Elevator));
        var fader = stage.Harness.Host.Resolve<FadeController>();
        var ride = stage.Avatar.SceneObject.AddComponent(new ElevatorRide(stage.Avatar, stage.Elevator, stage.Dialogs, stage.Manager, fader));
        return (ride, fader);
    }

    private static void WaitUntil(ElevatorStage stage, ElevatorRide ride, float seconds)
    {
        // The loop ends only while the ride's clock advances, so it must not be used on a ride
        // that has already ended.
        while (ride.Elapsed < seconds)
        {
            stage.Harness.Step();
        }
    }
}
