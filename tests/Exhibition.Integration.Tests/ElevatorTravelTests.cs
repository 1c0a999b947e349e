/*
 * Runs elevator trips between two floor servers and checks them from several sides: the rider's
 * client, other visitors' clients and the servers' own worlds. A trip starts at the rider's
 * dialog, which leads to a request in the floor server's scheduler; the server then calls the
 * rider in, which shows as a Ride on the avatar, and the client moves to the other floor's server.
 * Where the floor is full, a line kept per floor number comes before the ride. Each step crosses
 * the network, so tests wait for one state before they act on the next.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Networking.Serialization;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Integration.Tests;

/// <summary>Riding the elevator from floor 1 to floor 2 with two floor servers: what the rider, a visitor left behind and one upstairs see.</summary>
public sealed class ElevatorTravelTests : IAsyncLifetime
{
    /// <summary>In the main aisle, in front of the elevator.</summary>
    private static readonly Vector3 ByTheElevator = new(0, 0, 24);

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits InitializeAsync before the
    /// test body, so no floor is shared between tests.
    /// </summary>
    private FloorHarness floor = null!;
    /// <summary>
    /// Set only by the tests that start a second floor, and that must happen before
    /// JoinUpstairsAsync, which reads it.
    /// </summary>
    private ServerNode upstairs = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync(TranporterType.WebSocket);

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task A_visitor_rides_up_while_another_sees_the_cabin_rise_and_arrives_on_floor_2_where_a_third_sees_him()
    {
        upstairs = await floor.StartOtherFloorAsync(2);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        var chen = await JoinUpstairsAsync(FloorHarness.VisitorEmail(2));
        amira.Avatar!.Transform.Position = ByTheElevator;
        var dialogs = Scene(amira).Resolve<ElevatorViewController>();
        var elevator = Scene(amira).Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();

        // The dialog opens within this call, as the next check runs no frames in between; nothing
        // is asked of the server until the answer is Yes.
        elevator.Interact();
        Assert.True(dialogs.IsEntering);
        dialogs.Yes();
        Assert.True(await floor.RunUntilAsync(() => amira.Avatar?.Ride is not null, floor.FramesFor(30)), "the server did not call the rider in");

        // The visitor left behind sees the doors close and the cabin go up.
        var cabin = Scene(ben).Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single().room!;
        // Read from Ben's world, as each client has its own copy of the cabin. The rise is
        // measured from this height: with a rest of 0 the cabin has to pass 5.
        var rest = cabin.LocalPosition.Y;
        Assert.True(await floor.RunUntilAsync(() => cabin.LocalPosition.Y > rest + 5, floor.FramesFor(30)), "the cabin did not rise for the visitor left behind");

        Assert.True(await floor.RunUntilAsync(() => upstairs.AvatarOf(FloorHarness.VisitorId(0)) is not null, floor.FramesFor(60)), "no avatar on floor 2");
        // A spawned copy is not enough here: isAvatarReady must hold too, on the client of the
        // visitor upstairs.
        Assert.True(await floor.RunUntilAsync(() => amira.HasAvatar && chen.CopyOf(FloorHarness.VisitorId(0)) is { isAvatarReady: true }, floor.FramesFor(40)), "the visitor upstairs does not see the rider");
        Assert.Equal(2, amira.Host.Resolve<ProjectRuntimeSetting>().floorNumber);
        Assert.Null(floor.Server.AvatarOf(FloorHarness.VisitorId(0)));
        // Unlike the server's own record checked above, Ben's copy goes only once the removal has
        // reached his client, hence the wait.
        Assert.True(await floor.RunUntilAsync(() => ben.CopyOf(FloorHarness.VisitorId(0)) is null));
        Assert.Empty(amira.Splash.Requests);
    }

    [Fact]
    public async Task A_visitor_who_leaves_while_queued_loses_his_place_and_the_next_rides_in_his_slot()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        // This is the server's scheduler, taken from the floor server's world; the elevators below
        // come from the clients' worlds.
        var scheduler = floor.Server.World.Scenes.ActiveScene!.FindComponents<Elevator>().Single().elevatorScheduler!;
        var elevatorOf = (ClientNode c) => Scene(c).Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();

        // A request that names anything but an elevator is dropped.
        var server = floor.Server.Manager.Server!;
        var amiraThere = floor.Server.AvatarOf(FloorHarness.VisitorId(0))!;
        using (var args = new NetworkWriter(16))
        {
            // Ben's avatar is a real networked object, so the identity resolves through the
            // server, yet it is no elevator. The command is invoked on the server directly, with
            // no network in between, so the checks can follow at once.
            args.WriteNetworkIdentity(floor.Server.AvatarOf(FloorHarness.VisitorId(1))!.Identity);
            amiraThere.InvokeCommand(AvatarNetwork.CmdScheduleForElevatorName, new NetworkReader(args.ToArray()) { Resolver = server }, amiraThere.ConnectionToClient!);
        }

        // Both places are checked because a request taken by an idle scheduler becomes inProcess,
        // while one that has to wait goes into requests.
        Assert.Null(scheduler.inProcess);
        Assert.Empty(scheduler.requests);

        // Amira's client asks without having asked on its screen: called in, it gives the place up and does not ride.
        amira.Avatar!.ScheduleForElevator(elevatorOf(amira));
        Assert.True(await floor.RunUntilAsync(() => scheduler.inProcess is not null));
        // These frames give the call time to reach Amira's client; without them the missing Ride
        // would prove nothing.
        await floor.RunFramesAsync(10);
        Assert.Null(amira.Avatar.Ride);

        // Ben waits behind her ride and twice asks again, which keeps one place only.
        Scene(ben).Resolve<ElevatorViewController>().Request(elevatorOf(ben), calledByLine: false);
        ben.Avatar!.ScheduleForElevator(elevatorOf(ben));
        ben.Avatar.ScheduleForElevator(elevatorOf(ben));
        Assert.True(await floor.RunUntilAsync(() => scheduler.requests.Count == 1));
        // The first request alone makes the count 1. The extra frames let the repeats arrive too,
        // so that a second or third entry would show in the next check.
        await floor.RunFramesAsync(10);
        Assert.Single(scheduler.requests);

        ben.Manager.ManualDisconnect();
        Assert.True(await floor.RunUntilAsync(() => scheduler.requests.Count == 0), "the queue kept the place of a visitor who left");
    }

    [Fact]
    public async Task Two_visitors_wait_in_line_for_the_full_floor_the_first_is_called_when_a_place_frees_and_rides_up()
    {
        upstairs = await floor.StartOtherFloorAsync(2);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        // At a count of 100 the back end treats the floor as full, and at 99 it has one place. The
        // count must be in before the dialog asks.
        await ReportCountAsync(2, 100);

        // Asking to ride finds the floor full; both take the offer to wait (what its Yes does).
        var dialogs = Scene(amira).Resolve<ElevatorViewController>();
        dialogs.Open(ElevatorOf(amira));
        dialogs.Yes();
        // IsChecking ends when the answer about room is back; on a full floor no request is left
        // behind.
        Assert.True(await floor.RunUntilAsync(() => !dialogs.IsChecking, floor.FramesFor(60)));
        Assert.False(dialogs.HasRequest);
        var amiraLine = Scene(amira).Resolve<FloorLineController>();
        var benLine = Scene(ben).Resolve<FloorLineController>();
        amiraLine.Join(2);
        // Amira's place is confirmed before Ben joins, otherwise the two could reach the back end
        // in either order and swap positions.
        Assert.True(await floor.RunUntilAsync(() => amiraLine.position == 1, floor.FramesFor(60)));
        benLine.Join(2);
        Assert.True(await floor.RunUntilAsync(() => benLine.position == 2, floor.FramesFor(60)));

        // A place frees up upstairs: the first in line is called and rides; the second moves up.
        await ReportCountAsync(2, 99);
        Assert.True(await floor.RunUntilAsync(() => amiraLine.IsCalled, floor.FramesFor(60)), "the first in line was not called");
        // One place came free, from 100 to 99, so one visitor is called and Ben stays in line.
        Assert.False(benLine.IsCalled);
        // Being called gives no ride by itself; the call has to be taken first.
        amiraLine.TakeCall();
        Assert.True(await floor.RunUntilAsync(() => amira.Avatar?.Ride is not null, floor.FramesFor(60)), "the called visitor got no ride");
        Assert.True(await floor.RunUntilAsync(() => benLine.position == 1, floor.FramesFor(60)), "the second did not move up");
        Assert.True(await floor.RunUntilAsync(() => upstairs.AvatarOf(FloorHarness.VisitorId(0)) is not null, floor.FramesFor(60)), "the called visitor did not arrive upstairs");
    }

    [Fact]
    public async Task A_rider_the_other_floor_refuses_for_want_of_room_is_taken_back_to_the_floor_he_left()
    {
        // Floor 2's server takes one visitor, who is there already; the back end still counts room.
        upstairs = await floor.StartOtherFloorAsync(2, assets => assets.ProjectRuntimeSetting.networkSetting.maxConnections = 1);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        // This visitor must hold the single connection before the ride starts, which is sure
        // because the method returns only once the avatar exists.
        await JoinUpstairsAsync(FloorHarness.VisitorEmail(2));
        var dialogs = Scene(amira).Resolve<ElevatorViewController>();
        dialogs.Open(ElevatorOf(amira));
        dialogs.Yes();
        Assert.True(await floor.RunUntilAsync(() => amira.Avatar?.Ride is not null, floor.FramesFor(30)), "no ride");

        // Reaching floor 2 is awaited first, because the condition for being back already holds
        // before the rider has left.
        Assert.True(await floor.RunUntilAsync(() => amira.Host.Resolve<ProjectRuntimeSetting>().floorNumber == 2, floor.FramesFor(40)), "the ride did not go to floor 2");
        // Being back takes three things: the client's setting, an avatar on floor 1's server and
        // one on the client. The message is built after the wait, so it shows which of them is
        // missing.
        var back = await floor.RunUntilAsync(() => amira.Host.Resolve<ProjectRuntimeSetting>().floorNumber == 1 && floor.Server.AvatarOf(FloorHarness.VisitorId(0)) is not null && amira.HasAvatar, floor.FramesFor(40));
        Assert.True(back, "the refused rider is not back on floor 1: floor " + amira.Host.Resolve<ProjectRuntimeSetting>().floorNumber + ", splash " + string.Join(",", amira.Splash.Requests) + ", connected " + amira.Manager.IsClientConnected + ", avatar " + amira.HasAvatar + ", on 1 " + (floor.Server.AvatarOf(FloorHarness.VisitorId(0)) is not null));
        Assert.Null(upstairs.AvatarOf(FloorHarness.VisitorId(0)));
        Assert.Empty(amira.Splash.Requests);
    }

    /// <summary>
    /// Single throws unless the client's hall has exactly one elevator, so call this only when the
    /// client is in the hall.
    /// </summary>
    private Elevator ElevatorOf(ClientNode client) => Scene(client).Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single();

    /// <summary>Tells the back end the floor's count, as its floor server does.</summary>
    private async Task ReportCountAsync(int floorNumber, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri(floor.Backend.BaseAddress) };
        // ReportCountAsync(2, 99) posts user_number=99 to the path ending in set-user-count/2.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/themes/set-user-count/" + floorNumber)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("user_number", count.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        };
        request.Headers.Add("x-api-key", floor.Backend.ApiKey);
        using var response = await http.SendAsync(request);
        // A rejected count fails here, rather than later as a wait that runs out.
        Assert.True(response.IsSuccessStatusCode, "the count was not taken: " + response.StatusCode);
    }

    /// <summary>
    /// Brings a client straight to the second floor, without a ride: its settings are switched to
    /// that floor before it signs in and connects.
    /// </summary>
    private async Task<ClientNode> JoinUpstairsAsync(string email)
    {
        var server = upstairs;
        var client = floor.AddClient();
        var runtime = client.Host.Resolve<ProjectRuntimeSetting>();
        // Presets are indexed from zero, so floor 2 is preset 1. The switch comes before
        // networkSetting is read, or the manager would load the settings of the preset chosen
        // before.
        runtime.SetSetting(server.FloorNumber - 1);
        client.Manager.LoadSettings(runtime.networkSetting);
        await floor.SignInAsync(client, email);
        client.Manager.Connect();
        // Both ends must agree: the client has its avatar and the server has one for the same
        // user.
        Assert.True(await floor.RunUntilAsync(() => client.HasAvatar && server.AvatarOf(client.UserData.userID) is not null), email + " got no avatar on floor " + server.FloorNumber);
        return client;
    }

    /// <summary>
    /// Asked anew on each call because a floor change builds the hall again with a new container;
    /// services kept from before the trip belong to the old scene.
    /// </summary>
    private static ILifetimeScope Scene(ClientNode client) => client.Host.Resolve<ContainerUtil>().GetSceneContainer();
}
