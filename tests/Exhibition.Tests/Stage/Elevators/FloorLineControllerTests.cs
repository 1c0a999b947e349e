/*
 * Plays a visitor's wait for a full floor against a scripted waiting line, from the offer to join
 * up to the call to the elevator. Each test opens an elevator stage, changes the script's
 * Standing, lets harness time pass, and then reads the dialogs, the popups and the recorded back
 * end calls. Standing is what the script answers to joins and status requests, so a change to it
 * shows only once the controller has asked again. The floor under test is 2 throughout, both in
 * the helper and in the expected texts.
 */
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Elevators;

public sealed class FloorLineControllerTests
{
    [Fact]
    public void A_full_floor_offers_its_line_tells_the_place_as_it_moves_and_calls_the_visitor_to_the_elevator()
    {
        // Kept makes the script answer with Standing; without it, joins and status requests get
        // null, as in the last stage test.
        var line = new ScriptedFloorLine { Kept = true, Standing = Standing(FloorLineStatus.Waiting, 2) };
        using var stage = ElevatorStage.Open(line);
        stage.Dialogs.Open(stage.Elevator);
        stage.Dialogs.Yes();
        stage.AnswerCount(available: false);

        Assert.True(stage.YesNoShown(StageSceneManager.FloorIsFullTitle));
        stage.Notifications.yesNoInstance.window.Confirm();
        stage.Harness.Step(20);

        Assert.Equal(2, stage.Line.floor);
        Assert.Contains("join 2", line.Calls);
        Assert.False(stage.Dialogs.IsEntering);
        Assert.True(stage.Avatar.characterController!.EnableMovement);
        Assert.Contains("You are 2nd in line for Floor 2", stage.Popups);

        line.Standing = Standing(FloorLineStatus.Waiting, 1);
        // Time has to run just past one poll interval, since the new place reaches the controller
        // only with its next status request.
        stage.Harness.Wait(FloorLineController.PollSeconds + 0.1);
        Assert.Contains("You are 1st in line for Floor 2", stage.Popups);

        line.Standing = Standing(FloorLineStatus.Called, 1, 60);
        stage.Harness.Wait(FloorLineController.PollSeconds + 0.1);
        Assert.True(stage.YesNoShown("Your turn for Floor 2"));
        Assert.Equal("A place on Floor 2 is kept for you for 60 seconds. Take the elevator now?", stage.Notifications.yesNoInstance.window.descriptionText!.Content);

        stage.Notifications.yesNoInstance.window.Confirm();
        stage.Harness.Step(5);

        Assert.Contains("board 2", line.Calls);
        Assert.True(stage.Dialogs.HasRequest);
        Assert.True(stage.Dialogs.IsCalledByLine);
        Assert.True(stage.Elevator.InDistance(stage.Avatar.Transform.Position).InDistance);

        // On his way to the floor that called him, leaving the hall does not give his place up.
        stage.Harness.World.Scenes.UnloadSceneAsync(stage.Scene);
        // Boarding has already been confirmed, so unloading the hall must not send the leave call
        // that it sends for a visitor who is still waiting.
        stage.Harness.Step(3);
        Assert.DoesNotContain("leave 2", line.Calls);
    }

    [Fact]
    public void A_call_left_unanswered_goes_to_the_next_visitor_and_leaving_the_hall_leaves_the_line()
    {
        var line = new ScriptedFloorLine { Kept = true, Standing = Standing(FloorLineStatus.Called, 1, 10) };
        using var stage = ElevatorStage.Open(line);
        stage.Line.Join(2);
        stage.Harness.Step(3);
        Assert.True(stage.YesNoShown("Your turn for Floor 2"));

        // The call was good for 10 seconds, so after 10.5 it has lapsed without an answer: the
        // dialog closes and the place is given back.
        stage.Harness.Wait(10.5);

        Assert.False(stage.Notifications.yesNoInstance.window.IsOpen);
        Assert.Contains("leave 2", line.Calls);
        Assert.Null(stage.Line.floor);
        Assert.Contains("Your place in line for Floor 2 has gone to the next visitor.", stage.Popups);

        line.Standing = Standing(FloorLineStatus.Waiting, 3);
        // Clearing drops the calls of the first join, so the exact comparison below covers the
        // second one alone. A status request in these few steps would also break it.
        line.Calls.Clear();
        stage.Line.Join(2);
        stage.Harness.World.Scenes.UnloadSceneAsync(stage.Scene);
        stage.Harness.Step(3);
        Assert.Equal(["join 2", "leave 2"], line.Calls);
    }

    [Fact]
    public void Without_a_line_at_the_back_end_a_full_floor_only_says_so()
    {
        using var stage = ElevatorStage.Open();
        stage.Dialogs.Open(stage.Elevator);
        stage.Dialogs.Yes();
        stage.AnswerCount(available: false);

        Assert.True(stage.OkShown(StageSceneManager.FloorIsFullTitle));
        Assert.False(stage.Notifications.yesNoInstance.window.IsOpen);
        Assert.Null(stage.Line.floor);
    }

    /// <summary>
    /// The last digit picks the ending, except that 11, 12 and 13 take "th", also at the end of a
    /// larger number: 102 gives "102nd" but 112 gives "112th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(102, "102nd")]
    [InlineData(112, "112th")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, FloorLineController.Ordinal(place));

    private static FloorLineStatus Standing(string state, int position, int seconds = 0) =>
        new() { state = state, floor = 2, position = position, waiting = 3, secondsLeft = seconds };
}
