/*
 * Checks that animator parameters set on the owner's copy of an avatar reach its copies on other
 * clients. Each test gets an owner and a watcher from OwnerAndWatcher, drives the owner's
 * NetworkAnimator, runs frames so the calls can travel, then compares the text logs of the
 * RecordingAnimator instances. The recorders are attached before the first value is set, so both
 * logs start from the same point.
 */
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Tests;

public sealed class NetworkAnimatorTests
{
    [Fact]
    public void Parameters_and_triggers_set_by_the_owner_reach_the_other_clients_and_late_joiners()
    {
        using var rig = new NetworkRig();
        var (server, mine, ownAnimator, theirs) = OwnerAndWatcher(rig);

        mine.SetFloat("Speed", 1.5f);
        mine.SetInteger("Gesture", 3);
        mine.SetBool("Grounded", true);
        mine.SetTrigger("Wave");
        rig.Worlds.RunFrames(3);

        var expected = new[] { "float Speed 1.5", "int Gesture 3", "bool Grounded True", "trigger Wave" };
        // The exact list also shows that the owner's animator is told once per call: nothing that
        // comes back from the server is applied to it again.
        Assert.Equal(expected, ownAnimator.Calls);
        Assert.Equal(expected, theirs.Calls);

        var late = rig.AddReadyClient();
        var lateAnimator = new RecordingAnimator();
        // No frame runs after this assignment, so the assert below holds only if attaching an
        // animator replays the values already received.
        late.Find(server.NetId)!.SceneObject.GetComponent<NetworkAnimator>()!.Animator = lateAnimator;
        // The last values, without the trigger that has long fired.
        Assert.Equal(expected[..3].Order(), lateAnimator.Calls.Order());
    }

    [Fact]
    public void An_unchanged_value_is_not_sent_again()
    {
        using var rig = new NetworkRig();
        var (_, mine, _, theirs) = OwnerAndWatcher(rig);

        for (var i = 0; i < 20; i++)
        {
            mine.SetFloat("Speed", 2f);
            // False for i = 0 to 9 and true from 10 on: twenty calls per parameter, but only one
            // float and two bool changes. The first false counts as a change.
            mine.SetBool("Grounded", i >= 10);
            rig.Worlds.Step();
        }

        rig.Worlds.RunFrames(3);
        Assert.Equal(["float Speed 2", "bool Grounded False", "bool Grounded True"], theirs.Calls);
    }

    [Fact]
    public void Trigger_resets_reach_the_other_clients_in_order_with_the_triggers()
    {
        using var rig = new NetworkRig();
        var (server, mine, ownAnimator, theirs) = OwnerAndWatcher(rig);

        mine.SetTrigger("reset");
        // No frame runs between these calls, so a set and a reset must stay two ordered events and
        // not cancel out.
        mine.ResetTrigger("reset");
        mine.SetTrigger("Wave");
        rig.Worlds.RunFrames(3);

        var expected = new[] { "trigger reset", "reset reset", "trigger Wave" };
        Assert.Equal(expected, ownAnimator.Calls);
        Assert.Equal(expected, theirs.Calls);
    }

    /// <summary>Alice's avatar on her own client and on a watcher's, each copy's animator recording what it is told.</summary>
    private static (TestAvatar Server, NetworkAnimator Mine, RecordingAnimator Own, RecordingAnimator Theirs) OwnerAndWatcher(NetworkRig rig)
    {
        var owner = rig.AddReadyClient();
        var watcher = rig.AddReadyClient();
        var server = rig.SpawnPlayer(rig.ServerConnectionOf(0), "Alice");
        var mine = owner.LocalPlayer!.SceneObject.GetComponent<NetworkAnimator>()!;
        var own = new RecordingAnimator();
        mine.Animator = own;
        var theirs = new RecordingAnimator();
        watcher.Find(server.NetId)!.SceneObject.GetComponent<NetworkAnimator>()!.Animator = theirs;
        return (server, mine, own, theirs);
    }

    private sealed class RecordingAnimator : IAnimatorParameters, IAnimatorTriggerReset
    {
        /// <summary>
        /// Turns hashes back into readable names. A name missing from this list makes the lookup
        /// throw, so add any new parameter here.
        /// </summary>
        private static readonly Dictionary<int, string> Names = new[] { "Speed", "Gesture", "Grounded", "Wave", "reset" }.ToDictionary(StableHash.ParameterHash);

        public List<string> Calls { get; } = [];

        public void SetInteger(int nameHash, int value) => Calls.Add("int " + Names[nameHash] + " " + value);

        /// <summary>
        /// The invariant culture keeps 1.5 written with a point on machines whose locale uses a
        /// comma.
        /// </summary>
        public void SetFloat(int nameHash, float value) => Calls.Add("float " + Names[nameHash] + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void SetBool(int nameHash, bool value) => Calls.Add("bool " + Names[nameHash] + " " + value);

        public void SetTrigger(int nameHash) => Calls.Add("trigger " + Names[nameHash]);

        public void ResetTrigger(int nameHash) => Calls.Add("reset " + Names[nameHash]);
    }
}
