/*
 * Tests how a manager arbitrates between an avatar tracker and a booth tracker that share one
 * pointer. The constructor sets up the tracking avatar and a booth at the origin; tests add a
 * second avatar above the booth, so one downward ray can meet both. Manage runs the manager on the
 * agent's update, while Pointing only builds it for a test that casts rays itself. Callbacks and
 * booth events write to one list, whose exact content shows who was notified, in what order and
 * how often.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Net;

namespace Exhibition.Tests.Character;

/// <summary>The local avatar's pair of trackers under one manager, against avatars and a booth stacked under the pointer.</summary>
public sealed class TrackersManagerTests : IDisposable
{
    private readonly MovementScene scene = new(bake: false);
    /// <summary>
    /// Stays empty: it is there only because building an avatar's ContainerUtil takes a container.
    /// </summary>
    private readonly IContainer container = new ContainerBuilder().Build();
    private readonly List<string> events = [];
    private readonly SceneObject self;

    /// <summary>
    /// The avatar stands away from the origin so that its own body is not under the pointer. Its
    /// height of 5 is above the other avatar's top at 3.5 and the booth's at 1, so rays starting on
    /// its plane can still meet both.
    /// </summary>
    public TrackersManagerTests()
    {
        // The rays start on the plane through the tracking avatar, facing where it faces: here down, as the camera.
        self = AvatarAt("self", new Vector3(6, 5, 6)).SceneObject;
        self.Transform.Rotation = scene.Camera.Transform.Rotation;
        var booth = scene.Box("booth", new Vector3(0, 0.5f, 0), Vector3.One, Layers.Intractable).SceneObject.AddComponent<InteractbleEvents>();
        booth.Enter += () => events.Add("enter booth");
        booth.Exit += () => events.Add("exit booth");
        booth.OnInteract += () => events.Add("tap booth");
    }

    public void Dispose() => container.Dispose();

    /// <summary>
    /// Distance is measured from the source to the hit point, not along the ray. From 30 the
    /// avatar's top is 26.5 away and the booth's 29, so the avatar wins; from -20 they are 23.5 and
    /// 21 away, so the booth does.
    /// </summary>
    [Theory]
    [InlineData(30f, "other")]
    [InlineData(-20f, "booth")]
    public void Only_the_hit_nearest_to_the_ray_source_is_notified_and_only_once(float sourceHeight, string nearest)
    {
        AvatarAt("other", new Vector3(0, 3, 0));
        var source = scene.World.CreatePersistentObject("Rig").Transform;
        source.Position = new Vector3(0, sourceHeight, 0);
        Manage(source);

        Point(new Vector3(0, 1, 0));
        scene.Tap(scene.ScreenPoint(new Vector3(0, 1, 0)));
        scene.Step(3);

        Assert.Equal(["enter " + nearest, "tap " + nearest], events);
    }

    [Fact]
    public void A_tap_on_the_own_body_selects_nothing_not_even_what_lies_behind_it()
    {
        // Puts the own body between the camera and the booth.
        self.Transform.Position = new Vector3(0, 3, 0);
        var manager = new TrackersManager(scene.Camera.Transform);
        // Without a source plane the ray starts at the camera and can strike the tracking avatar
        // itself, which the plane would otherwise prevent.
        manager.Add(new AvatarTracker(self.Transform, LayerMask.GetMask("avatar", "Default"), 50, scene.Provider, scene.Camera, null, Exit, Enter, Tap));
        manager.Add(PointingTrackers.Intractables(LayerMask.GetMask("intractable", "Default"), 50, scene.Provider, scene.Camera, null));
        scene.Agent.OnUpdate += manager.Update;

        scene.Tap(scene.ScreenPoint(new Vector3(0, 1, 0)));
        scene.Step(3);

        // The own body counts as a hit and, being nearer, wins over the booth, yet raises no
        // event. Were it treated as a miss, the booth behind it would be selected.
        Assert.True(manager.Trackers[0].DidHit);
        Assert.Empty(events);
    }

    [Fact]
    public void When_every_tracker_misses_nothing_is_notified_and_hover_ends()
    {
        AvatarAt("other", new Vector3(0, 3, 0));
        var manager = Manage(scene.Camera.Transform);
        Point(new Vector3(0, 1, 0));

        // Only bare floor lies here, and it must leave DidHit false for both trackers.
        scene.Tap(scene.ScreenPoint(new Vector3(-6, 0, 0)));
        scene.Step(3);

        Assert.Equal(["enter other", "exit other"], events);
        Assert.All(manager.Trackers, static t => Assert.False(t.DidHit));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hover_ends_when_pointing_stops_or_the_avatar_goes(bool destroyAvatar)
    {
        var manager = Manage(scene.Camera.Transform);
        Point(new Vector3(0, 1, 0));
        scene.Step(2);
        Assert.Equal(["enter booth"], events);

        if (destroyAvatar)
        {
            // Updated up to its last frame, the manager loses its hover when the avatar goes at the frame's end.
            self.Destroy();
            scene.Step(1);
        }

        // Delegates with the same target and method are equal, so this removes the handler added
        // in Manage. The pointer still rests on the booth, so the exit must come without another
        // Update.
        scene.Agent.OnUpdate -= manager.Update;
        scene.Step(2);

        Assert.Equal(["enter booth", "exit booth"], events);
    }

    [Fact]
    public void A_group_hits_with_its_first_member_that_hit()
    {
        AvatarAt("other", new Vector3(0, 3, 0));
        var group = new TrackerGroup();
        // This manager is not attached to the update, so only the explicit RayCast calls below
        // change its tracker's state.
        var avatars = Pointing(scene.Camera.Transform).Trackers[0];
        var booths = PointingTrackers.Intractables(LayerMask.GetMask("intractable"), 50, scene.Provider, scene.Camera, null);
        // Order of adding decides, not distance: the booth is reported although the avatar above
        // it is closer to the camera. The booth tracker's mask leaves out the avatar layer, so
        // that body does not block its ray.
        group.Add(booths);
        group.Add(avatars);
        Point(new Vector3(-6, 0, 0));
        group.RayCast();
        Assert.False(group.DidHit);
        // After a miss the group's hit carries no collider, so DidHit has to be checked before Hit
        // is used.
        Assert.Null(group.Hit.Collider);

        Point(new Vector3(0, 1, 0));
        group.RayCast();
        Assert.True(group.DidHit);
        Assert.Equal("booth", group.Hit.SceneObject!.Name);

        // Passing the call on to the members clears their hits, so the next round starts without
        // stale results.
        group.Processed(true);
        Assert.False(booths.DidHit);
        Assert.False(avatars.DidHit);
    }

    private TrackersManager Manage(Transform source)
    {
        var manager = Pointing(source);
        scene.Agent.OnUpdate += manager.Update;
        return manager;
    }

    private TrackersManager Pointing(Transform source) =>
        PointingTrackers.ForLocalAvatar(
            self.Transform,
            source,
            scene.Provider,
            scene.Camera,
            null,
            Exit,
            Enter,
            Tap);

    private void Exit(AvatarNetwork avatar) => events.Add("exit " + avatar.SceneObject.Name);

    private void Enter(AvatarNetwork avatar) => events.Add("enter " + avatar.SceneObject.Name);

    private void Tap(AvatarNetwork avatar, RaycastHit hit) => events.Add("tap " + avatar.SceneObject.Name);

    private AvatarNetwork AvatarAt(string name, Vector3 centre)
    {
        var body = scene.Box(name, centre, Vector3.One, Layers.Avatar);
        // The component goes on the object that owns the collider, so a ray hit on the box leads
        // to the avatar.
        return body.SceneObject.AddComponent(new AvatarNetwork(new ContainerUtil(scene.World, new SceneContexts(), container)));
    }

    private void Point(Vector3 world)
    {
        scene.Input.MovePointer(scene.ScreenPoint(world));
        scene.Step();
    }
}
