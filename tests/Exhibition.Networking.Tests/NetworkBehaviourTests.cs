/*
 * Checks how spawned objects, their synchronized variables and their remote calls behave between a
 * server and its clients. Most tests build a NetworkRig, add clients, spawn an avatar, act on the
 * server's or a client's copy, run frames, and compare what the copies recorded.
 * ServerConnectionOf counts clients from zero in the order they were added, and SpawnPlayer runs
 * two frames itself, so with the default settings the copies can be looked up right after it. The
 * registration tests need no rig: they construct behaviours directly, using the private nested
 * classes for the special cases.
 */
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

public sealed class NetworkBehaviourTests
{
    [Fact]
    public void A_spawned_player_reaches_every_ready_client_with_its_state_and_only_the_owner_sees_it_as_local()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var b = rig.AddReadyClient();

        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        var onA = NetworkRig.CopyOn(a, server.NetId)!;
        var onB = NetworkRig.CopyOn(b, server.NetId)!;
        Assert.Equal("Alice", onA.Label);
        Assert.Equal("Alice", onB.Label);
        // The label is already part of the start event, so the spawn state must be applied before
        // the client start callback runs, and the local player callback must follow it.
        Assert.Equal(["start client Alice", "local player"], onA.Events);
        Assert.Equal(["start client Alice"], onB.Events);
        Assert.Same(onA.Identity, a.LocalPlayer);
        Assert.Null(b.LocalPlayer);
        Assert.True(onA.IsOwned);
        Assert.False(onB.IsOwned);
        Assert.Equal(["start server"], server.Events);
    }

    [Fact]
    public void A_client_that_becomes_ready_later_receives_the_objects_already_spawned()
    {
        using var rig = new NetworkRig();
        rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        server.Score = 5;
        rig.Worlds.RunFrames(2);

        var late = rig.AddClient();
        // Being connected is not enough: objects are sent only once the client reports ready.
        Assert.Empty(late.Spawned);
        late.Ready();
        rig.Worlds.RunFrames(2);

        var copy = NetworkRig.CopyOn(late, server.NetId)!;
        Assert.Equal(("Alice", 5), (copy.Label, copy.Score));
        // The score of 5 came with the spawn itself. A recorded mask would mean that the state
        // arrived as a later update instead.
        Assert.Empty(copy.UpdateMasks);
    }

    [Fact]
    public void Changed_variables_travel_as_a_dirty_mask_with_only_those_variables()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var copy = NetworkRig.CopyOn(a, server.NetId)!;

        server.Score = 3;
        rig.Worlds.RunFrames(2);
        server.Label = "Alicia";
        server.Score = 4;
        rig.Worlds.RunFrames(2);
        // Assigns the value the variable already holds, which must not mark it as changed and so
        // must not cause a third update.
        server.Label = "Alicia";
        rig.Worlds.RunFrames(2);

        // Label is bit 0 and Score bit 1. The first change, score alone, gives 2; the second, both
        // together, gives 1 + 2 = 3.
        Assert.Equal([2UL, 3UL], copy.UpdateMasks);
        Assert.Equal(("Alicia", 4), (copy.Label, copy.Score));
    }

    [Fact]
    public void The_server_sends_state_at_its_tick_rate()
    {
        using var rig = new NetworkRig(server => server.TickRate = 10);
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        // The two frames inside SpawnPlayer last 40 ms, less than one 100 ms tick. Ten more let
        // the spawn traffic pass before the copy is looked up and the frames are counted.
        rig.Worlds.RunFrames(10);
        var copy = NetworkRig.CopyOn(a, server.NetId)!;

        // Frames are 20 ms, ticks 100 ms: 31 frames (0.62 s) make six or seven ticks, one frame to the client each.
        var framesBefore = rig.Server.Statistics.FramesSent;
        // The score changes on each of the 25 frames, so sending once per frame instead of once
        // per tick would far exceed the range asserted below.
        for (var i = 0; i < 25; i++)
        {
            server.Score = i + 1;
            rig.Worlds.Step();
        }

        // Six more frames are 120 ms, longer than one tick, so the last score of 25 has a tick to
        // leave on.
        rig.Worlds.RunFrames(6);
        Assert.Equal(25, copy.Score);
        Assert.InRange(rig.Server.Statistics.FramesSent - framesBefore, 6, 7);
    }

    [Fact]
    public void Despawn_and_the_owner_leaving_remove_the_object_everywhere()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var b = rig.AddReadyClient();
        var alice = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var bob = rig.SpawnPlayer(rig.ServerConnectionOf(1), "Bob");
        var bobOnA = NetworkRig.CopyOn(a, bob.NetId)!;
        // Kept while the object is alive, so that the lookup after its owner has left does not
        // depend on a destroyed object.
        var aliceId = alice.NetId;

        rig.Server.Destroy(bob.SceneObject);
        rig.Worlds.RunFrames(2);
        Assert.Null(a.Find(bobOnA.NetId));
        Assert.True(bobOnA.SceneObject.IsDestroyed);
        Assert.Contains("stop client", bobOnA.Events);

        // Nobody destroys Alice's avatar here: the server has to do it when its owner's connection
        // ends, and then tell the remaining client.
        a.Disconnect();
        rig.Worlds.RunFrames(3);
        Assert.Null(b.Find(aliceId));
        Assert.True(alice.SceneObject.IsDestroyed);
        Assert.Empty(rig.Server.Spawned);
    }

    [Fact]
    public void An_object_destroyed_with_its_scene_is_despawned_everywhere_and_stops_on_the_client()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var copy = NetworkRig.CopyOn(a, server.NetId)!;
        var netId = server.NetId;

        // Destroyed directly, not through the server: the server still despawns it.
        server.SceneObject.Destroy();
        rig.Worlds.RunFrames(3);

        Assert.Empty(rig.Server.Spawned);
        Assert.Null(a.Find(netId));
        Assert.Contains("stop client", copy.Events);
        // The connection outlives the object, so its list of owned objects has to drop the entry
        // as well.
        Assert.Empty(rig.ServerConnectionOf(0).Owned);
    }

    [Fact]
    public void Scene_placed_objects_are_matched_by_scene_id_and_take_the_server_state()
    {
        using var rig = new NetworkRig();
        var serverElevator = NetworkRig.BuildAvatar("elevator");
        // Both sides build their own elevator, and the equal scene id is what pairs them. With
        // different ids the client's object would not be matched to the server's.
        serverElevator.GetComponent<NetworkIdentity>()!.SceneId = 42;
        serverElevator.GetComponent<TestAvatar>()!.Label = "up";
        rig.ServerWorld.Scenes.Persistent.Add(serverElevator);
        rig.Server.SpawnSceneObjects(rig.ServerWorld.Scenes.Persistent);

        var client = rig.AddClient();
        var clientElevator = NetworkRig.BuildAvatar("elevator");
        clientElevator.GetComponent<NetworkIdentity>()!.SceneId = 42;
        // Index 1 is the world of the client just added, the server's being index 0. The object
        // must be in place before Ready, because that is what brings the spawns.
        rig.Worlds.Worlds[1].Scenes.Persistent.Add(clientElevator);
        client.Ready();
        rig.Worlds.RunFrames(2);

        var identity = clientElevator.GetComponent<NetworkIdentity>()!;
        Assert.Equal(serverElevator.GetComponent<NetworkIdentity>()!.NetId, identity.NetId);
        Assert.Equal("up", clientElevator.GetComponent<TestAvatar>()!.Label);
        // One entry shows that the spawn took over the elevator already placed and did not create
        // a second one beside it.
        Assert.Single(client.Spawned);
    }

    [Fact]
    public void Commands_from_the_owner_run_on_the_server_and_their_rpc_reaches_every_client()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var b = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        // The call goes from the owner's copy to the server, whose handler then calls every
        // client. The sender hears its own words through that second step, which is why three
        // frames are run.
        NetworkRig.CopyOn(a, server.NetId)!.Say("hello");
        rig.Worlds.RunFrames(3);

        Assert.Equal(["hello"], server.Said);
        Assert.Equal(["hello"], NetworkRig.CopyOn(a, server.NetId)!.Heard);
        Assert.Equal(["hello"], NetworkRig.CopyOn(b, server.NetId)!.Heard);
    }

    [Fact]
    public void Functions_registered_or_replaced_once_the_object_is_spawned_are_the_ones_that_run()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var copy = NetworkRig.CopyOn(a, server.NetId)!;
        var late = new List<string?>();
        var replaced = new List<string?>();
        server.RegisterTextCommand("CmdLate", late.Add);
        // The sending copy registers the same name with a handler that does nothing, so the list
        // called late fills only if the server's handler ran.
        copy.RegisterTextCommand("CmdLate", _ => { });
        copy.ReplaceHeard(replaced.Add);

        copy.SendTextCommand("CmdLate", "after the spawn");
        copy.Say("hello");
        rig.Worlds.RunFrames(3);

        Assert.Equal(["after the spawn"], late);
        Assert.Equal(["hello"], replaced);
        // The handler registered at first would have filled Heard, so an empty list shows that it
        // was replaced and not merely joined by the new one.
        Assert.Empty(copy.Heard);
        Assert.Contains(copy.RemoteFunctions, f => f.Name == "CmdLate");
    }

    [Fact]
    public void A_command_from_a_client_that_does_not_own_the_object_is_refused_unless_marked_open()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        rig.AddReadyClient();
        var b = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var aliceOnB = NetworkRig.CopyOn(b, server.NetId)!;

        // The client refuses to send it; a forged one is refused by the server.
        aliceOnB.Say("not mine");
        using (var args = new NetworkWriter())
        {
            args.WriteString("forged");
            // Building the message by hand goes round the check in the client's own call path. The
            // component, function and argument are all valid, so what the server refuses is the
            // sender, not the content.
            b.Send(new Messages.CommandMessage { netId = server.NetId, componentIndex = aliceOnB.ComponentIndex, functionId = Messages.StableHash.FunctionId("CmdSay"), args = args.WrittenMemory });
        }

        // CmdPoke is registered as not requiring the owner, so the same client gets through, and
        // the handler is given the caller's connection.
        aliceOnB.Poke();
        rig.Worlds.RunFrames(3);

        Assert.Empty(server.Said);
        Assert.Equal([rig.ServerConnectionOf(1)], server.Pokes);
        // The second client has index 1 in ServerConnectionOf but connection id 2 in the log, as
        // the ids start at 1.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Command CmdSay from connection(2) refused", StringComparison.Ordinal));
        // A refused command costs the sender only that command, not its connection, unlike a
        // malformed message.
        Assert.True(b.IsConnected);
    }

    [Fact]
    public void A_target_rpc_reaches_only_its_client()
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var b = rig.AddReadyClient();
        var c = rig.AddReadyClient();
        var alice = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var bob = rig.SpawnPlayer(rig.ServerConnectionOf(1), "Bob");

        var aliceOnA = NetworkRig.CopyOn(a, alice.NetId)!;
        // The command carries Bob's identity as its argument, and the server answers on Alice's
        // object toward Bob's client. The text therefore lands in b's copy of Alice, not in Bob's
        // avatar.
        aliceOnA.Whisper(a.Find(bob.NetId)!, "psst");
        rig.Worlds.RunFrames(3);

        Assert.Equal(["psst"], NetworkRig.CopyOn(b, alice.NetId)!.Whispers);
        Assert.Empty(aliceOnA.Whispers);
        Assert.Empty(NetworkRig.CopyOn(c, alice.NetId)!.Whispers);
    }

    [Fact]
    public void Calls_invoked_on_the_wrong_side_are_dropped_with_the_guard_logs()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var copy = NetworkRig.CopyOn(a, server.NetId)!;
        var args = new NetworkWriter();
        args.WriteString("x");

        // The functions are invoked by name on the spot, not sent. Each call gets its own reader,
        // since reading moves a reader's position, and the arguments are valid so that only the
        // side is wrong.
        copy.InvokeCommand("CmdSay", new NetworkReader(args.ToArray()), a.Connection!);
        server.InvokeRpc("RpcHeard", new NetworkReader(args.ToArray()));
        server.InvokeRpc("TargetWhisper", new NetworkReader(args.ToArray()));

        Assert.True(log.Contains(LogLevel.Error, "Command CmdSay called on client."));
        Assert.True(log.Contains(LogLevel.Error, "RPC RpcHeard called on server."));
        Assert.True(log.Contains(LogLevel.Error, "TargetRPC TargetWhisper called on server."));
        Assert.Empty(copy.Said);
        Assert.Empty(server.Heard);
    }

    /// <summary>
    /// The rows cover both ends of the integer range and a null, an empty and a non-ASCII string.
    /// Null must arrive as null and not as an empty string.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(-1, true, "")]
    [InlineData(int.MaxValue, true, "héllo")]
    [InlineData(int.MinValue, false, "x")]
    public void Typed_arguments_arrive_as_they_were_sent(int count, bool flag, string? note)
    {
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        NetworkRig.CopyOn(a, server.NetId)!.Tally(count, flag, note);
        rig.Worlds.RunFrames(3);

        Assert.Equal([(count, flag, note)], server.Tallies);
    }

    [Fact]
    public void A_send_whose_arguments_differ_from_the_registration_is_not_sent()
    {
        using var log = Log.Capture();
        using var rig = new NetworkRig();
        var a = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");

        // Sends CmdSay with an Int32 although it is registered with a String. The sender compares
        // the types with its own registration before anything leaves, so the server never has to
        // parse mismatched bytes.
        NetworkRig.CopyOn(a, server.NetId)!.SayNumber(3);
        rig.Worlds.RunFrames(3);

        Assert.Empty(server.Said);
        Assert.True(log.Contains(LogLevel.Error, "Command CmdSay takes (String) but was sent with (Int32); it was not sent."));
        Assert.True(a.IsConnected);
    }

    [Fact]
    public void A_behaviour_lists_its_functions_as_they_travel()
    {
        // A behaviour that was never attached or spawned can already list its functions, so the
        // listing must not depend on a running network.
        var functions = new TestAvatar().RemoteFunctions.ToDictionary(f => f.Name);

        Assert.Equal(["CmdPoke", "CmdSay", "CmdTally", "CmdWhisper", "RpcHeard", "TargetWhisper"], functions.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(Messages.StableHash.FunctionId("CmdWhisper"), functions["CmdWhisper"].Id);
        Assert.Equal([typeof(NetworkIdentity), typeof(string)], functions["CmdWhisper"].Arguments);
        Assert.False(functions["CmdPoke"].RequiresOwner);
        Assert.Empty(functions["CmdPoke"].Arguments);
        Assert.Equal(RemoteCallKind.Rpc, functions["RpcHeard"].Kind);
        Assert.Equal(RemoteCallKind.TargetRpc, functions["TargetWhisper"].Kind);
    }

    [Fact]
    public void Functions_registered_when_first_needed_are_registered_once_and_before_later_ones()
    {
        var behaviour = new LazyBehaviour();
        Assert.Equal(0, behaviour.Registrations);

        // Registering from outside also makes the base class run RegisterRemoteFunctions, which
        // takes the count from 0 to 1 and adds CmdEarly.
        behaviour.RegisterLater();

        Assert.Equal(1, behaviour.Registrations);
        Assert.Equal(["CmdEarly", "CmdLater"], behaviour.RemoteFunctions.Select(f => f.Name).Order(StringComparer.Ordinal));
        // Reading RemoteFunctions above must find the registration done; running it again would
        // raise the count to 2.
        Assert.Equal(1, behaviour.Registrations);
    }

    [Fact]
    public void An_argument_type_without_a_wire_form_is_refused_at_registration()
    {
        // The registration sits in the constructor, so the exception comes straight out of the new
        // expression.
        var error = Assert.Throws<InvalidOperationException>(() => new FloatBehaviour());
        Assert.Equal("CmdScale takes a Single; a call argument is one of NetworkIdentity, String, Boolean, Int32.", error.Message);
    }

    [Fact]
    public void Two_functions_whose_names_share_an_id_are_refused_at_registration()
    {
        var (first, second) = FindCollidingNames();
        var error = Assert.Throws<InvalidOperationException>(() => new CollidingBehaviour(first, second));
        Assert.Contains("share the id", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts names up until two share a function id. The ids are 16 bits wide, so there are 65,536
    /// of them and the 65,537th name must repeat one at the latest, which is why the loop without a
    /// condition ends. Searching spares the test from fixed names that would stop colliding if the
    /// hash changed.
    /// </summary>
    private static (string, string) FindCollidingNames()
    {
        var seen = new Dictionary<ushort, string>();
        for (var i = 0; ; i++)
        {
            var name = "Cmd" + i;
            if (seen.TryGetValue(Messages.StableHash.FunctionId(name), out var other))
            {
                return (other, name);
            }

            seen[Messages.StableHash.FunctionId(name)] = name;
        }
    }

    private sealed class LazyBehaviour : NetworkBehaviour
    {
        public int Registrations { get; private set; }

        public void RegisterLater() => RegisterCommand("CmdLater", _ => { });

        /// <summary>
        /// Called by the base class when the functions are first needed, not at construction; the
        /// counter makes a missing or repeated call visible.
        /// </summary>
        protected override void RegisterRemoteFunctions()
        {
            Registrations++;
            RegisterCommand("CmdEarly", _ => { });
        }
    }

    private sealed class FloatBehaviour : NetworkBehaviour
    {
        public FloatBehaviour() => RegisterCommand<float>("CmdScale", (_, _) => { });
    }

    private sealed class CollidingBehaviour : NetworkBehaviour
    {
        public CollidingBehaviour(string first, string second)
        {
            RegisterCommand(first, _ => { });
            // The first name registers normally. This call throws, because its name differs but
            // its id is already taken.
            RegisterCommand(second, _ => { });
        }
    }
}
