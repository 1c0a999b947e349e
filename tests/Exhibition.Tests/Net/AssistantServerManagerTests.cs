/*
 * Exercises the server's placing of assistants at booths: a validation request waits until the
 * floor's booth list arrives, then the assistant's id is matched to a booth in the built hall and
 * the result comes back through the request's callback. Waiting assistants share one booth list
 * request, and a known assistant is placed again without any. The tests answer that request by
 * hand, with a good list, a failure, or nothing until the time-out. The harness, repository and
 * manager are set up afresh for each test.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Tests.Stage;
using Exhibition.Web;
using static Exhibition.Net.AssistantServerManager;

namespace Exhibition.Tests.Net;

/// <summary>Placing booth assistants from the floor's booth list, on a server whose hall has been built.</summary>
public sealed class AssistantServerManagerTests : IDisposable
{
    private readonly StageHarness harness;
    private readonly AssistantRepo repo = new();
    private readonly AssistantServerManager manager;
    /// <summary>
    /// Filled by the callback that Request hands over, so it holds successful placements in the
    /// order they were made; an assistant without a booth adds nothing.
    /// </summary>
    private readonly List<AssistantValidationResult> placed = [];

    public AssistantServerManagerTests() : this(1)
    {
    }

    /// <summary>
    /// Kept private because xUnit accepts only one public constructor on a test class; the floor
    /// two test calls it directly to get a second full set-up.
    /// </summary>
    private AssistantServerManagerTests(int floor)
    {
        harness = new StageHarness(BuildType.Server, floor);
        harness.LoadStage();

        // The stage's own booth installer asked for the list too; only the registry's requests count here.
        harness.Web.BoothRequests.Clear();
        manager = new AssistantServerManager(repo, harness.Web, harness.Host.Resolve<BoothRepo>(), harness.Assets.ProjectRuntimeSetting, harness.Host.Resolve<ActionAgent>());
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Two_new_assistants_cause_one_booth_list_request_and_both_are_placed_at_their_booths_when_it_returns()
    {
        manager.AssistatntValidationCheck(Request(201));
        manager.AssistatntValidationCheck(Request(202));
        // The second check joins the request already on its way. Nothing may be placed before the
        // list arrives.
        Assert.Single(harness.Web.BoothRequests);
        Assert.Empty(placed);

        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 201), BoothRecords.Of(1, 3, BoothTypes.Silver, "Three", 0, 202)]);

        Assert.Equal([201, 202], placed.Select(p => p.assistantData.userInfo.userID));
        // Hall keys combine booth type and number: Bronze booth 7 is 100007 and Silver booth 3 is
        // 200003.
        Assert.Same(AgentPosition(100007), placed[0].profile.place);
        Assert.Same(AgentPosition(200003), placed[1].profile.place);
        Assert.False(manager.Requesting);
    }

    [Fact]
    public void An_assistant_listed_at_two_booths_stands_at_the_first_and_a_reconnection_needs_no_request()
    {
        manager.AssistatntValidationCheck(Request(201));
        harness.Web.AnswerBooths([BoothRecords.Of(1, 8, BoothTypes.Bronze, "Eight", 0, 201), BoothRecords.Of(1, 9, BoothTypes.Bronze, "Nine", 0, 201)]);

        manager.AssistatntValidationCheck(Request(201, alreadyConnected: true));

        // The list was answered before the reconnection, so an empty collection here proves that
        // the stored profile was used instead of a new request.
        Assert.Empty(harness.Web.BoothRequests);
        Assert.Equal(2, placed.Count);
        Assert.All(placed, p => Assert.Same(AgentPosition(100008), p.profile.place));
        // The reconnection must reuse the very same profile object, not an equal copy.
        Assert.Same(placed[0].profile, placed[1].profile);
        Assert.True(placed[1].alreadyConnected);
    }

    [Fact]
    public void On_floor_two_the_back_end_s_booth_2007_is_looked_up_without_the_floor_term()
    {
        // Builds a separate floor two set-up beside this instance's floor one; every call below
        // must go through second, and the using disposes its harness.
        using var second = new AssistantServerManagerTests(2);
        second.manager.AssistatntValidationCheck(second.Request(301));

        second.harness.Web.AnswerBooths([BoothRecords.Of(2, 7, BoothTypes.Bronze, "Seven", 0, 301)]);

        // The key is 100007, just as for Bronze booth 7 on floor one: the floor's 2000 in the back
        // end's number must be gone before the hall is searched.
        Assert.Same(second.AgentPosition(100007), Assert.Single(second.placed).profile.place);
    }

    [Fact]
    public void Booths_not_in_the_hall_are_skipped_and_an_assistant_left_without_a_booth_gets_no_place()
    {
        using var log = Log.Capture();
        manager.AssistatntValidationCheck(Request(201));
        manager.AssistatntValidationCheck(Request(205));

        // The booth missing from the hall comes first, so placing 201 also shows that one bad
        // record does not stop the rest of the list.
        harness.Web.AnswerBooths([BoothRecords.Of(1, 99, BoothTypes.Gold, "Nowhere", 0, 205), BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 201)]);

        Assert.Equal([201], placed.Select(p => p.assistantData.userInfo.userID));
        Assert.True(log.Contains(LogLevel.Error, NoBoothWithThatId));
        Assert.True(log.Contains(LogLevel.Error, CantFindBoothForTheAgent + 205));
        Assert.False(manager.Requesting);
    }

    [Fact]
    public void A_failed_booth_list_gives_up_the_waiting_assistants_and_the_next_assistant_asks_again()
    {
        using var log = Log.Capture();
        manager.AssistatntValidationCheck(Request(201));
        manager.AssistatntValidationCheck(Request(202));

        // Null is the failed answer. Both waiting assistants are reported and dropped, and
        // Requesting must fall back to false or the next assistant would never trigger a new
        // request.
        harness.Web.AnswerBooths(null);

        Assert.True(log.Contains(LogLevel.Error, CantFindBoothForTheAgent + 201));
        Assert.True(log.Contains(LogLevel.Error, CantFindBoothForTheAgent + 202));
        Assert.False(manager.Requesting);

        manager.AssistatntValidationCheck(Request(201));
        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 201)]);
        Assert.Equal([201], placed.Select(p => p.assistantData.userInfo.userID));
    }

    [Fact]
    public void A_booth_list_that_never_comes_is_given_up_after_the_time_out_and_its_late_answer_still_places_the_newer_arrivals()
    {
        using var log = Log.Capture();
        manager.AssistatntValidationCheck(Request(201));
        // Keeps the answer callback before the list is cleared, so the test can deliver this reply
        // after the manager has given up on it.
        var lost = harness.Web.BoothRequests[0];
        harness.Web.BoothRequests.Clear();

        // Seconds are turned into frames by dividing by the frame length. This stops one second
        // short of the time-out, and the two seconds that follow carry the clock past it.
        harness.Step((int)((BoothListTimeout - 1) / StageHarness.FrameSeconds));
        Assert.True(manager.Requesting);
        harness.Step((int)(2 / StageHarness.FrameSeconds));
        Assert.False(manager.Requesting);
        Assert.True(log.Contains(LogLevel.Error, CantFindBoothForTheAgent + 201));

        // A newer assistant asks again; the lost answer turns up first and covers it, the newer one ends the wait.
        manager.AssistatntValidationCheck(Request(202));
        Assert.Single(harness.Web.BoothRequests);
        lost([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 202)]);
        Assert.Equal([202], placed.Select(p => p.assistantData.userInfo.userID));
        // The late reply places 202 but belongs to the abandoned request, so the manager must go
        // on waiting for the newer one.
        Assert.True(manager.Requesting);

        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, 202)]);
        // Assistant 202 was already placed by the late reply, so the second list must not place it
        // again.
        Assert.Single(placed);
        Assert.False(manager.Requesting);
    }

    [Fact]
    public void The_repository_keeps_the_first_place_of_an_id_and_refuses_an_avatar_for_an_unknown_one()
    {
        var first = harness.World.CreatePersistentObject("first").Transform;
        var second = harness.World.CreatePersistentObject("second").Transform;
        repo.AddProfile(7, first);
        // The second call for id 7 is ignored rather than replacing the place or throwing.
        repo.AddProfile(7, second);

        Assert.Single(repo.agents);
        Assert.Same(first, repo.GetProfile(7)!.place);
        Assert.Null(repo.GetProfile(8));
        Assert.Throws<KeyNotFoundException>(() => repo.SetAgent(8, null!));
    }

    /// <summary>
    /// Builds a check without a network connection, which these paths do not need; its result
    /// callback appends to placed.
    /// </summary>
    private AssistantConnectionRequest Request(int userId, bool alreadyConnected = false) =>
        new(null!, new NetworkUserData(new AvatarCustomization(), new UserInfo { userID = userId, roleID = (int)ClientType.Assistant }), placed.Add, alreadyConnected);

    /// <summary>
    /// Reads the expected place from the hall's own repository, so the Assert.Same checks compare
    /// with the actual transform in the scene.
    /// </summary>
    private Engine.Objects.Transform AgentPosition(int key) => harness.Host.Resolve<BoothRepo>().booths[key].AgentPosition!;
}
