/*
 * Drives the character controller frame by frame and checks where the avatar ends up, which
 * animation state it reports and what reaches its animator. The avatar moves in two ways, by held
 * keys and by walks of the navigation agent, and a key step ends a walk under way. The
 * isNavAgentMoving flag and the destination marker should go on and off together. Calls are
 * recorded by a fake animator, or by a fake relay once a network animator has been assigned.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Networking.Components;
using Exhibition.Networking.Messages;
using Exhibition.Ui;

namespace Exhibition.Tests.Character;

public sealed class CharacterControllerV2Tests
{
    private const int Frames = 25;
    private const float Speed = 4f;
    private const float TurnSpeed = 60f;

    private readonly MovementScene scene = new();
    private readonly RecordingCharacterAnimator animator = new();

    /// <summary>
    /// Positions count as equal when they lie within 0.001 units of each other.
    /// </summary>
    private static readonly Vector3Comparer Near = new(1e-3f);

    /// <summary>
    /// Full speed is expected from the first frame: 4 units a second for 25 frames of 0.02 seconds
    /// is 2 units.
    /// </summary>
    private static float Walked => Speed * Frames * MovementScene.Frame;

    /// <summary>
    /// 60 degrees a second for half a second is 30 degrees. It has to stay below 180, since yaw is
    /// compared as a signed angle.
    /// </summary>
    private static float Turned => TurnSpeed * Frames * MovementScene.Frame;

    /// <summary>
    /// Each row holds the keys, the expected yaw, the expected distance along Z and the state. The
    /// rows with two keys fix the priorities: S beats W, A and D cancel the turn but still report
    /// Right, and walking beats turning. NaN marks the row whose end point is not on the Z axis.
    /// </summary>
    public static TheoryData<Key[], float, float, CharacterAnimationState> KeyCases => new()
    {
        { [Key.W], 0, Walked, CharacterAnimationState.Forward },
        { [Key.S], 0, -Walked, CharacterAnimationState.Backward },
        { [Key.W, Key.S], 0, -Walked, CharacterAnimationState.Backward },
        { [Key.A], -Turned, 0, CharacterAnimationState.Left },
        { [Key.D], Turned, 0, CharacterAnimationState.Right },
        { [Key.A, Key.D], 0, 0, CharacterAnimationState.Right },
        { [Key.D, Key.W], Turned, float.NaN, CharacterAnimationState.Forward },
        { [], 0, 0, CharacterAnimationState.Idle },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_turn_and_walk_the_avatar_and_set_the_animation_state(Key[] keys, float yaw, float forward, CharacterAnimationState state)
    {
        var avatar = Avatar(Vector3.Zero);

        foreach (var key in keys)
        {
            scene.Input.Hold(key);
        }

        scene.Step(Frames);

        // DeltaAngle gives a signed angle, so a left turn compares as -30 and not as 330.
        Assert.Equal(yaw, Rotations.DeltaAngle(0, Rotations.Yaw(avatar.Transform.Rotation)), 2);
        var position = avatar.Transform.Position;
        if (float.IsNaN(forward))
        {
            // Walking while turning: the walk follows the turn, at full speed.
            Assert.InRange(position.X, 0.1f, Walked);
            // The path is an arc, so the straight line back to the start is slightly shorter than
            // the 2 units walked; comparing to one decimal allows for that.
            Assert.Equal(Walked, new Vector2(position.X, position.Z).Length(), 1);
        }
        else
        {
            Assert.Equal(new Vector3(0, 0, forward), position, Near);
        }

        Assert.Equal(state, avatar.State);
        Assert.Equal((int)state, animator.State);
    }

    [Fact]
    public void Without_movement_the_avatar_turns_but_neither_walks_nor_walks_to_taps()
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.EnableMovement = false;

        scene.Hold(Frames, Key.A, Key.W);
        Assert.Equal(-Turned, Rotations.DeltaAngle(0, Rotations.Yaw(avatar.Transform.Rotation)), 2);
        Assert.Equal(Vector3.Zero, avatar.Transform.Position, Near);
        // W is held as well, but with movement off it does not count, so the turn decides the
        // state.
        Assert.Equal(CharacterAnimationState.Left, avatar.State);

        scene.Tap(scene.ScreenPoint(new Vector3(4, 0, 4)));
        scene.Step(Frames);
        Assert.False(avatar.isNavAgentMoving);
        Assert.Equal(Vector3.Zero, avatar.Transform.Position, Near);
    }

    [Fact]
    public void A_step_far_from_walkable_ground_is_refused_and_still_ends_the_walk_under_way()
    {
        var avatar = Avatar(new Vector3(0, 0, 9.6f));
        // Read after the helper has returned, because starting can move the avatar onto the
        // walkable ground.
        var start = avatar.Transform.Position;
        // Replaces the helper's speed of 4, so that the 0.2 second frame below makes a step of
        // exactly 1 unit, from z 9.6 to 10.6.
        avatar.ApplySpeeds(5, TurnSpeed);
        // The walk leads away from the edge, so if the agent still moved the avatar in that frame,
        // z would drop below its start.
        avatar.MoveTo(new Vector3(0, 0, -5));
        Assert.True(avatar.marker!.IsShown);

        // One long frame: a step of 1 unit, ending 0.6 beyond the edge of the walkable ground.
        scene.Input.Hold(Key.W);
        scene.World.Step(0.2f);

        Assert.Equal(start, avatar.Transform.Position);
        Assert.False(avatar.isNavAgentMoving);
        Assert.False(avatar.marker.IsShown);
        Assert.False(avatar.navAgent!.HasPath);
    }

    /// <summary>
    /// Walking with W for two seconds into an obstacle from the origin: "bench" is a 0.7 × 3.2 block lengthwise in
    /// the way, its centre 0.1 east of the walker's line; "wall" is a wall across the whole floor. Bounds are where the
    /// walker ends up (x and z from, to).
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, float> ObstacleCases => new()
    {
        { "head-on at a bench's end: round its nearer (west) end and on past it", "bench", 0, -1.2f, -0.5f, 4.7f, 8f },
        { "nearly head-on at a wall: slides along it at half the walking speed", "wall", 5, 2.5f, 3.5f, 2.3f, 2.6f },
        { "obliquely at a wall: slides along it as far as the wall lets it", "wall", 45, 5f, 6f, 2.3f, 2.6f },
        { "head-on at a wall: stays where it stops the walker", "wall", 0, -0.01f, 0.01f, 2.3f, 2.6f },
    };

    [Theory]
    [MemberData(nameof(ObstacleCases))]
    public void A_step_against_an_obstacle_slides_along_it_or_goes_round_its_end(string label, string obstacle, float yaw, float xFrom, float xTo, float zFrom, float zTo)
    {
        // Baking waits until the obstacle stands, so that the navigation mesh is cut around it.
        var blocked = new MovementScene(bake: false);
        if (obstacle == "bench")
        {
            // The bench reaches from x -0.25 to 0.45 and from z 1.4 to 4.6. A walker at x 0 is
            // therefore 0.25 from its west side and 0.45 from its east side, which makes west the
            // shorter way round.
            blocked.Box("Bench", new Vector3(0.1f, 0.225f, 3), new Vector3(0.7f, 0.45f, 3.2f));
        }
        else
        {
            // The near face is at z 2.9, so the expected range of 2.3 to 2.6 leaves the walker 0.3
            // to 0.6 short of it.
            blocked.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 0.2f));
        }

        blocked.World.Navigation.Bake(new Engine.Navigation.NavBakeSettings { Floors = [new Engine.Navigation.NavFloorArea(-10, -10, 10, 10, 0)] });
        var avatar = blocked.Avatar(Vector3.Zero);
        avatar.ApplySpeeds(Speed, TurnSpeed);
        avatar.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);

        // Unhindered, 100 frames cover 8 units. At yaw 5 the wall is reached after about 0.6
        // seconds at x 0.2, and the remaining 1.4 seconds at half speed add about 2.8, so x ends
        // near 3. At yaw 45 the sideways part of the walk is kept, which ends near 5.7.
        blocked.Hold(100, Key.W);

        var end = avatar.Transform.Position;
        Assert.True(end.X >= xFrom && end.X <= xTo && end.Z >= zFrom && end.Z <= zTo, label + ": ended at " + end);
    }

    [Fact]
    public void A_walk_reaches_its_point_then_hides_the_marker_and_idles()
    {
        var avatar = Avatar(Vector3.Zero);
        // The target is 5 units away (3, 4, 5 triangle), which the travelled length is compared
        // with below.
        var target = new Vector3(3, 0, 4);

        avatar.MoveTo(target);
        Assert.True(avatar.isNavAgentMoving);
        Assert.True(avatar.marker!.IsShown);
        Assert.Equal(target, avatar.marker.Transform.Position);
        Assert.Equal(CharacterAnimationState.Forward, avatar.State);

        var frames = 0;
        // The limit of 500 frames makes a walk that never arrives fail the test instead of hanging
        // it.
        for (; frames < 500 && avatar.isNavAgentMoving; frames++)
        {
            scene.Step();
            // The frame in which the walk ends is left out, because Idle is only required one
            // frame later.
            if (avatar.isNavAgentMoving)
            {
                Assert.Equal(CharacterAnimationState.Forward, avatar.State);
            }
        }

        // Frames times 0.08 units give the length walked at full speed, so the walk has to end
        // after 57 to 68 frames.
        Assert.InRange(frames * MovementScene.Frame * Speed, 4.5f, 5.5f);
        Assert.InRange(Vector3.Distance(avatar.Transform.Position, target), 0, 0.3f);
        Assert.False(avatar.marker.IsShown);
        scene.Step();
        Assert.Equal(CharacterAnimationState.Idle, avatar.State);
    }

    [Fact]
    public void Disabling_input_stops_a_walk_and_hides_its_marker()
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.MoveTo(new Vector3(0, 0, 8));
        scene.Step(10);
        Assert.True(avatar.isNavAgentMoving);

        scene.Provider.Enable = false;
        scene.Step();
        // Taken one frame after input goes off, since the controller notices the change only when
        // it is stepped.
        var stopped = avatar.Transform.Position;
        scene.Step(10);

        Assert.False(avatar.isNavAgentMoving);
        Assert.False(avatar.marker!.IsShown);
        Assert.Equal(stopped, avatar.Transform.Position);
        // Ten frames at full speed are 0.8 units: the walk had begun, and it ended well short of z
        // 8.
        Assert.InRange(stopped.Z, 0.5f, 2f);
    }

    [Fact]
    public void Manual_input_cancels_a_walk()
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.MoveTo(new Vector3(0, 0, -8));
        scene.Step(5);

        // A single frame of a turn key is enough; the avatar need not be walked by hand to drop
        // its destination.
        scene.Hold(1, Key.D);

        Assert.False(avatar.isNavAgentMoving);
        Assert.False(avatar.marker!.IsShown);
        Assert.Equal(CharacterAnimationState.Right, avatar.State);
    }

    /// <summary>
    /// Columns are the tapped object, EnableMovement, EnableGroundTapMovement, whether an overlay
    /// covers the point, and whether the avatar walks. The first row walks, and each of the others
    /// changes one condition of it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> TapCases => new()
    {
        { "ground", true, true, false, true },
        { "crate", true, true, false, false },
        { "ground", false, true, false, false },
        { "ground", true, false, false, false },
        { "ground", true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tap_on_the_ground_walks_there_unless_walking_is_off_or_the_tap_is_on_the_overlay(string tapped, bool movement, bool groundTaps, bool overlay, bool walks)
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.EnableMovement = movement;
        avatar.EnableGroundTapMovement = groundTaps;
        scene.Box("crate", new Vector3(-4, 0.5f, 4), Vector3.One);
        // The crate is 1 unit high and centred at 0.5, so its tap point at y 1 is the middle of
        // its top face.
        var point = tapped == "crate" ? new Vector3(-4, 1, 4) : new Vector3(4, 0, 4);
        var screenPoint = scene.ScreenPoint(point);
        if (overlay)
        {
            CoverWithOverlay(screenPoint);
        }

        scene.Tap(screenPoint);

        Assert.Equal(walks, avatar.isNavAgentMoving);
        if (walks)
        {
            Assert.Equal(point, avatar.marker!.Transform.Position, Near);
            // The point is about 5.7 units away, roughly 71 frames at full speed, so 100 frames
            // are enough to arrive.
            scene.Step(100);
            Assert.InRange(Vector3.Distance(avatar.Transform.Position, point), 0, 0.3f);
        }
        else
        {
            // Five frames would carry a walk begun by mistake up to 0.4 units, far more than the
            // tolerance.
            scene.Step(5);
            Assert.Equal(Vector3.Zero, avatar.Transform.Position, Near);
        }
    }

    [Fact]
    public void A_gesture_key_plays_its_gesture_only_while_no_direction_is_held()
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.gestureAnimations.Add(new CharacterGestureAnimation("wave", Key.Alpha1));
        avatar.gestureAnimations.Add(new CharacterGestureAnimation("clap", Key.Alpha2));

        scene.Hold(1, Key.Alpha2);
        // The waiting reset is cleared before the gesture is set; otherwise it could end the new
        // gesture at once.
        Assert.Equal(["reset reset", "set clap"], animator.Triggers);

        animator.Triggers.Clear();
        scene.Input.Hold(Key.W);
        scene.Step();
        scene.Hold(1, Key.Alpha1);
        Assert.DoesNotContain("set wave", animator.Triggers);

        scene.Input.Release(Key.W);
        // One frame without a direction, so that only EnableGesture can hold the next gesture
        // back.
        scene.Step();
        animator.Triggers.Clear();
        avatar.EnableGesture = false;
        scene.Hold(1, Key.Alpha1);
        Assert.Empty(animator.Triggers);
    }

    [Theory]
    [InlineData("idle", false)]
    [InlineData("wave", true)]
    public void Ending_a_gesture_goes_to_every_client_unless_the_avatar_already_idles(string playing, bool networked)
    {
        var avatar = Avatar(Vector3.Zero);
        var relayed = new RecordingParameters();
        var network = avatar.SceneObject.AddComponent<NetworkAnimator>();
        network.Animator = relayed;
        // The controller has already started and looked for its relay, so one added later has to
        // be assigned by hand.
        avatar.networkAnimator = network;
        animator.CurrentState = playing;

        avatar.StopGestureAnimation();

        // From an idle avatar the reset is set on the local animator alone; from a playing gesture
        // it goes through the relay alone.
        Assert.Equal(networked ? ["trigger reset"] : [], relayed.Calls);
        Assert.Equal(networked ? [] : ["set reset"], animator.Triggers);
        Assert.False(animator.ApplyRootMotion);

        // The relay plays on the animator it was given, so gestures and states go through it alone.
        relayed.Calls.Clear();
        animator.Triggers.Clear();
        avatar.gestureAnimations.Add(new CharacterGestureAnimation("wave", Key.Alpha1));
        scene.Hold(1, Key.Alpha1);
        // State values reach the relay as int calls too, so they are filtered out to compare just
        // the order of the triggers.
        Assert.Equal(["reset reset", "trigger wave"], relayed.Calls.Where(static c => !c.StartsWith("int", StringComparison.Ordinal)));
        Assert.Empty(animator.Triggers);
        scene.Hold(1, Key.W);
        Assert.Contains("int state 1", relayed.Calls);
    }

    [Fact]
    public void Switching_the_controller_off_turns_off_the_agent_and_the_mover_and_ends_the_walk()
    {
        var avatar = Avatar(Vector3.Zero);
        avatar.MoveTo(new Vector3(0, 0, 5));
        scene.Step(3);

        avatar.SetControllerState(false);
        Assert.False(avatar.isNavAgentMoving);
        Assert.False(avatar.navAgent!.Enabled);
        Assert.False(avatar.controller!.Enabled);
        var position = avatar.Transform.Position;
        scene.Hold(10, Key.W);
        Assert.Equal(position, avatar.Transform.Position);

        avatar.SetControllerState(true);
        scene.Hold(10, Key.W);
        // Ten frames cover 0.8 units at full speed; asking for more than 0.5 shows that walking
        // works again and leaves some room.
        Assert.True(avatar.Transform.Position.Z > position.Z + 0.5f);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(12f, false)]
    public void At_start_the_avatar_is_put_on_walkable_ground_within_ten_units(float height, bool placed)
    {
        var avatar = Avatar(new Vector3(2, height, 1));

        // From height 3 the avatar drops to the ground with x and z kept. Height 12 is out of
        // reach, so it stays where it was.
        Assert.Equal(placed ? new Vector3(2, 0, 1) : new Vector3(2, height, 1), avatar.Transform.Position, Near);
    }

    [Fact]
    public void Without_a_scene_container_it_logs_why_and_walks_with_its_own_input_and_the_main_camera()
    {
        using var log = Log.Capture();
        // The tag lets the controller find this camera as the main one, as no container hands it
        // over.
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        var avatarObject = scene.World.CreatePersistentObject("Avatar");
        avatarObject.AddComponent<Exhibition.Engine.Physics.CharacterMover>().Center = new Vector3(0, 1, 0);
        avatarObject.AddComponent<Exhibition.Engine.Navigation.NavAgent>();
        var avatar = avatarObject.AddComponent<CharacterControllerV2>();
        avatar.ApplySpeeds(Speed, TurnSpeed);
        scene.Step();

        Assert.True(log.Contains(LogLevel.Error, CharacterControllerV2.NoSceneContainerMessage));
        Assert.NotSame(scene.Provider, avatar.input);
        Assert.Same(scene.Camera, avatar.agentCamera);

        // Read after the first step, so that being placed on the ground at start is not counted as
        // walking.
        var start = avatarObject.Transform.Position;
        scene.Hold(Frames, Key.W);
        Assert.Equal(start + new Vector3(0, 0, Walked), avatarObject.Transform.Position, Near);

        // Its own provider still sees taps.
        avatar.MoveTo(new Vector3(0, 0, 9));
        // The earlier MoveTo has put the marker at z 9, so finding it at the tapped point proves
        // that the tap was handled.
        scene.Tap(scene.ScreenPoint(new Vector3(-3, 0, -3)));
        Assert.Equal(new Vector3(-3, 0, -3), avatar.marker!.Transform.Position, Near);
    }

    /// <summary>
    /// Sets the known speeds that Walked and Turned are worked out from. The shared animator field
    /// records what this avatar plays.
    /// </summary>
    private CharacterControllerV2 Avatar(Vector3 feet)
    {
        var avatar = scene.Avatar(feet, animator);
        avatar.ApplySpeeds(Speed, TurnSpeed);
        return avatar;
    }

    /// <summary>
    /// Puts an 80 by 80 panel over the given screen point. The event system and the image are what
    /// let the panel catch a tap there, so this has to run before the tap.
    /// </summary>
    private void CoverWithOverlay(Vector2 screenPoint)
    {
        scene.World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();
        var factory = new UiFactory();
        var canvas = factory.CreateCanvas(scene.World.Scenes.Persistent, "Overlay", 0);
        var panel = UiFactory.Child(canvas.Transform, "Panel", new Vector2(80, 80));
        UiFactory.Anchor(panel.GetRectTransform()!, Vector2.Zero, new Vector2(0.5f), screenPoint);
        panel.AddComponent<Image>();
    }

    private sealed class RecordingParameters : IAnimatorParameters, IAnimatorTriggerReset
    {
        /// <summary>
        /// Maps hashes back to names so that calls read as text. Any other parameter, such as clap,
        /// throws on lookup and so fails the test.
        /// </summary>
        private static readonly Dictionary<int, string> Names = new[] { "state", "reset", "wave" }.ToDictionary(StableHash.ParameterHash);

        public List<string> Calls { get; } = [];

        public void SetInteger(int nameHash, int value) => Calls.Add("int " + Names[nameHash] + " " + value);

        public void SetFloat(int nameHash, float value) => Calls.Add("float " + Names[nameHash]);

        public void SetBool(int nameHash, bool value) => Calls.Add("bool " + Names[nameHash]);

        public void SetTrigger(int nameHash) => Calls.Add("trigger " + Names[nameHash]);

        public void ResetTrigger(int nameHash) => Calls.Add("reset " + Names[nameHash]);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equality within a tolerance admits no useful hash, because two nearly equal vectors would
    /// have to share one. A constant keeps the rule that equal values have equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
