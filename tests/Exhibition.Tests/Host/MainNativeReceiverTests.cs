/*
 * Covers how MainNativeReceiver passes named host messages to the registered INativeReceiver, and
 * what happens when there is none, when it throws or when the name is unknown. Deliver picks the
 * receiver's method by message name and returns the floor for GetFloor. The newest registration
 * replaces the older one, and a registration tied to a scene ends when that scene is unloaded.
 * RecordingReceiver lists the calls it gets, so the tests can compare them with the messages sent.
 */
using System.Globalization;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Scenes;
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class MainNativeReceiverTests
{
    private readonly World world = new();
    private readonly MainNativeReceiver bridge;

    public MainNativeReceiverTests()
    {
        bridge = world.CreatePersistentObject("MainNativeReceiver").AddComponent(new MainNativeReceiver());
        world.Scenes.Register(new EmptyScene("Stage"));
        world.Step(0.02f);
    }

    [Fact]
    public void The_object_is_named_Bridge() => Assert.Equal("Bridge", bridge.SceneObject.Name);

    [Fact]
    public void Without_a_scene_receiver_messages_do_nothing_and_the_floor_is_one()
    {
        bridge.receivedNotification("text");
        bridge.ChangeFloor("2");

        Assert.Equal(1, bridge.GetFloor());
        // With no receiver registered, the direct call and the named message both fall back to
        // floor 1.
        Assert.Equal(1, bridge.Deliver("GetFloor", null));
    }

    [Fact]
    public void Each_message_reaches_the_current_receiver_the_newest_replacing_the_older()
    {
        var older = new RecordingReceiver(4);
        var newer = new RecordingReceiver(2);
        bridge.SetNativeReceiver(older);
        bridge.SetNativeReceiver(newer);

        bridge.Deliver("receivedNotification", "meeting soon");
        bridge.Deliver("TeleportToMeeting", "31");
        bridge.Deliver("ChangeAvatar", null);
        bridge.Deliver("ChangeFloor", "1");

        Assert.Empty(older.Calls);
        Assert.Equal(["receivedNotification meeting soon", "TeleportToMeeting 31", "ChangeAvatar", "ChangeFloor 1"], newer.Calls);
        Assert.Equal(2, bridge.Deliver("GetFloor", null));
    }

    [Fact]
    public void A_failing_message_is_logged_and_the_next_one_still_arrives()
    {
        using var log = Log.Capture();
        var receiver = new RecordingReceiver(1);
        bridge.SetNativeReceiver(receiver);

        // int.Parse throws on "two" before the recorder adds anything, so Calls ends up holding
        // only the second message.
        bridge.Deliver("ChangeFloor", "two");
        bridge.Deliver("ChangeFloor", "2");

        Assert.True(log.ContainsPart(LogLevel.Error, "host message ChangeFloor failed"));
        Assert.Equal(["ChangeFloor 2"], receiver.Calls);
    }

    [Fact]
    public void An_unknown_message_is_logged()
    {
        using var log = Log.Capture();

        bridge.Deliver("OpenDoors", "1");

        Assert.True(log.Contains(LogLevel.Error, "unknown host message \"OpenDoors\""));
    }

    [Fact]
    public void A_registration_made_for_a_scene_ends_with_that_scene()
    {
        var operation = world.Scenes.LoadSceneAsync("Stage");
        // The load is asynchronous, so frames must pass before operation.Scene is used as the
        // owner of the registration.
        world.StepFrames(3, 0.02f);
        var receiver = new RecordingReceiver(2);
        bridge.SetNativeReceiver(receiver, operation.Scene);

        world.Scenes.UnloadSceneAsync(operation.Scene);
        world.StepFrames(3, 0.02f);
        bridge.Deliver("ChangeFloor", "1");

        // The bridge must let go of the receiver itself; the empty call list then shows that the
        // late message went nowhere.
        Assert.Null(bridge.nativeReceiver);
        Assert.Empty(receiver.Calls);
    }

    /// <summary>
    /// Answers GetFloor with the given floor. Methods with a numeric argument parse it before
    /// adding to Calls, so bad text throws and leaves no entry.
    /// </summary>
    private sealed class RecordingReceiver(int floor) : INativeReceiver
    {
        public List<string> Calls { get; } = [];

        public void receivedNotification(string json) => Calls.Add("receivedNotification " + json);

        public void TeleportToMeeting(string meetingID) => Calls.Add("TeleportToMeeting " + int.Parse(meetingID, CultureInfo.InvariantCulture));

        public void ChangeAvatar() => Calls.Add("ChangeAvatar");

        public void ChangeFloor(string id) => Calls.Add("ChangeFloor " + int.Parse(id, CultureInfo.InvariantCulture));

        public int GetFloor() => floor;
    }

    private sealed class EmptyScene(string name) : ISceneDefinition
    {
        public string Name => name;

        public IEnumerable<float> Build(Scene scene)
        {
            // Makes Build an iterator without elements, so loading this scene creates nothing.
            yield break;
        }
    }
}
