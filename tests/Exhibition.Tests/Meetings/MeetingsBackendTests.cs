/*
 * Reserves a meeting against a running development back end and checks that it outlives the hall
 * it was reserved in. The visitor goes to floor 1, then floor 2, then floor 1 again, with a new
 * StageHarness for each visit, so what he finds on his return has to come from the back end.
 * Replies take their own time, so the test steps frames with StepUntil until the awaited state
 * appears. The back end comes from a class fixture and keeps its data between the visits.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Stage;
using Exhibition.Tests.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Meetings;

/// <summary>The meetings against the development back end, seeded with rooms, reservations and visitors' joins.</summary>
public sealed class MeetingsBackendTests(SeededBackendFixture backend) : IClassFixture<SeededBackendFixture>
{
    /// <summary>
    /// The id has to belong to a seeded visitor who has joined a meeting on floor 1, since the test
    /// waits for such a meeting to arrive.
    /// </summary>
    private const int Diego = 24;

    [Fact]
    public async Task A_meeting_reserved_on_a_board_is_still_the_visitor_s_after_a_visit_to_the_other_floor()
    {
        int reserved;
        using (var first = Hall(1))
        {
            var (harness, manager) = first;
            await harness.StepUntil(() => manager.MeetingReservationRepo is { Count: > 0 } && Boards(harness).All(b => b.MeetingsData.Count > 0), "the floor's meetings");
            // Without this wait the choice below could fall on a meeting the visitor has already
            // joined, because his repository would still be empty.
            await harness.StepUntil(() => manager.UserMeetingRepo.Count > 0, "the visitor's seeded meetings");
            var clock = harness.Host.Resolve<MeetingClock>();
            var board = Boards(harness)[0];
            // First throws if the seed leaves no meeting on this board that is both waiting and
            // not yet his.
            var choice = board.MeetingsData.Values.First(m => m.GetState(clock) == MeetingSate.Waiting && !manager.UserMeetingRepo.Contain(m.db_id));
            reserved = choice.db_id;
            var entry = MeetingStage.Entry(board, choice.speaker!);

            Tap(harness, entry);
            Tap(harness, entry);
            // The repository is watched instead of the entry, as the later visits look for the
            // same id there.
            await harness.StepUntil(() => manager.UserMeetingRepo.Contain(reserved), "the back end's confirmation");
        }

        using (var other = Hall(2))
        {
            var (harness, manager) = other;
            var sync = Scene(harness).Resolve<UserMeetingsSync>();
            // The repository is also empty before any reply, so the check below would prove
            // nothing without waiting for one.
            await harness.StepUntil(() => sync.Received > 0, "the visitor's meetings on the second floor");
            Assert.False(manager.UserMeetingRepo.Contain(reserved));
        }

        using var back = Hall(1);
        await back.Harness.StepUntil(() => back.Manager.UserMeetingRepo.Contain(reserved), "the visitor's meetings on his return");
        var list = Scene(back.Harness).Resolve<ReservationViewController>();
        // The row may follow the repository by some frames, so it gets a wait of its own.
        await back.Harness.StepUntil(() => list.Items.ContainsKey(reserved), "the reservation's row");
        Assert.Contains(reserved, Scene(back.Harness).Resolve<ReservationNotifier>().Notifiers.Keys);
    }

    private Visit Hall(int floor)
    {
        var harness = new StageHarness(floor: floor, backendHost: backend.Server.HostAndPort);
        // The user is set before the stage loads, so the hall opens as this visitor and asks for
        // his meetings.
        harness.Assets.UserData.SetUser(new UserInfo(Diego, "Diego Alvarez", "diego@exhibition.test", null, "Alvarez Imports", null, "Owner", "tok", (int)ClientType.Client, false, false));
        harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        return new Visit(harness, Assert.Single(scene.FindComponents<StageSceneManager>()));
    }

    private static ILifetimeScope Scene(StageHarness harness) => harness.Host.Resolve<ContainerUtil>().GetSceneContainer();

    private static List<MeetingBoardViewController> Boards(StageHarness harness) => Scene(harness).Resolve<MeetingBoardsRepo>().boardsControllers;

    private static void Tap(StageHarness harness, MeetingView entry)
    {
        // The click goes straight to the entry's handler, and the frame after it lets the tap take
        // effect before the next one.
        entry.SceneObject.GetComponent<UIClickEvent>()!.OnPointerClick(new PointerEventData(null));
        harness.Step();
    }

    /// <summary>
    /// Callers take harness and manager out by deconstruction, while disposing the visit ends its
    /// harness.
    /// </summary>
    private sealed record Visit(StageHarness Harness, StageSceneManager Manager) : IDisposable
    {
        public void Dispose() => Harness.Dispose();
    }
}
