/*
 * Checks how a CameraBrain chooses among virtual cameras and carries the real camera to the
 * winner. The tests build a World, put a Camera and its brain on one object through RealCamera,
 * and add candidates through Virtual. They then step the world by a fixed frame time and compare
 * the real camera's pose and field of view with the expected winner's, or with a point part way
 * through a blend.
 */
using System.Numerics;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Tests.Cameras;

public sealed class CameraBrainTests
{
    /// <summary>
    /// Ten of these frames make up the 0.5 s blend, so 2 frames are 0.2 of it and 5 frames are
    /// half.
    /// </summary>
    private const float Frame = 0.05f;

    [Fact]
    public void The_highest_priority_live_camera_drives_the_real_one_at_once_the_first_time()
    {
        var world = new World();
        var (camera, brain) = RealCamera(world);
        Virtual(world, "low", new Vector3(0, 1, 0), 20, priority: 5);
        var high = Virtual(world, "high", new Vector3(4, 2, 0), 40, priority: 15);

        // One step is enough here: with no earlier winner there is nothing to blend from, so the
        // brain cuts straight to the camera with priority 15.
        world.Step(Frame);

        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Approx.Equal(new Vector3(4, 2, 0), camera.Transform.Position);
        Approx.SameRotation(high.Transform.Rotation, camera.Transform.Rotation);
        Approx.Equal(40, camera.FieldOfView);
    }

    [Fact]
    public void A_new_winner_is_blended_to_over_the_blend_time_with_the_ease()
    {
        var world = new World();
        var (camera, brain) = RealCamera(world);
        brain.BlendEase = Ease.InOutQuad;
        Virtual(world, "follow", Vector3.Zero, 60, priority: 10);
        // This step makes the follow camera the winner first; without it the product camera would
        // be the first winner and would be cut to, not blended to.
        world.Step(Frame);

        var product = Virtual(world, "product", new Vector3(10, 0, 0), 30, priority: 20);
        // The step that finds the new winner already advances the blend, so two steps count as 0.1
        // s.
        world.StepFrames(2, Frame);

        // 0.1 s of 0.5: in-out quadratic gives 2 × 0.2² = 0.08 of the way.
        Assert.True(brain.IsBlending);
        Approx.Equal(0.8f, camera.Transform.Position.X, 1e-3f);
        Approx.Equal(60 - (30 * 0.08f), camera.FieldOfView, 1e-3f);

        world.StepFrames(3, Frame);
        // At 0.25 s of 0.5 the ease gives exactly one half, so X is 5 of 10.
        Approx.Equal(5, camera.Transform.Position.X, 1e-3f);

        world.StepFrames(5, Frame);
        Assert.False(brain.IsBlending);
        Approx.Equal(new Vector3(10, 0, 0), camera.Transform.Position);
        Approx.Equal(30, camera.FieldOfView);

        // Deactivating the product camera blends back to the follow camera from where the camera is.
        product.SceneObject.SetActive(false);
        world.StepFrames(5, Frame);
        Assert.True(brain.IsBlending);
        Approx.Equal(5, camera.Transform.Position.X, 1e-3f);
        world.StepFrames(5, Frame);
        Approx.Equal(Vector3.Zero, camera.Transform.Position);
    }

    [Fact]
    public void Among_equal_priorities_the_last_to_go_live_wins()
    {
        var world = new World();
        var (_, brain) = RealCamera(world);
        var first = Virtual(world, "first", Vector3.Zero, 60, priority: 10);
        var second = Virtual(world, "second", Vector3.One, 60, priority: 10);
        world.Step(Frame);
        Assert.Same(second, brain.ActiveVirtualCamera);

        // Enabling it again makes it go live anew, which puts it after the second camera although
        // it was created earlier.
        first.Enabled = false;
        first.Enabled = true;
        world.Step(Frame);
        Assert.Same(first, brain.ActiveVirtualCamera);

        // Priority outranks the order of going live: 9 loses to 10 even though this camera went
        // live last.
        first.Priority = 9;
        world.Step(Frame);
        Assert.Same(second, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void With_no_live_virtual_camera_the_real_camera_stays_where_it_is()
    {
        var world = new World();
        var (camera, brain) = RealCamera(world);
        camera.Transform.Position = new Vector3(1, 2, 3);
        var only = Virtual(world, "only", new Vector3(7, 0, 0), 50, priority: 10);
        // Deactivated before the first step, so the brain has no candidate and must leave the
        // position set above untouched.
        only.SceneObject.SetActive(false);

        world.StepFrames(3, Frame);

        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
    }

    private static (Camera Camera, CameraBrain Brain) RealCamera(World world)
    {
        var sceneObject = world.CreatePersistentObject("Main Camera");
        var camera = sceneObject.AddComponent<Camera>();
        return (camera, sceneObject.AddComponent<CameraBrain>());
    }

    private static VirtualCamera Virtual(World world, string name, Vector3 position, float fieldOfView, int priority)
    {
        var sceneObject = world.CreatePersistentObject(name);
        sceneObject.Transform.Position = position;
        // The yaw grows with X, so cameras at different X also differ in rotation: X 4 gives 36
        // degrees and X 10 gives 90.
        sceneObject.Transform.EulerAngles = new Vector3(0, position.X * 9, 0);
        var camera = sceneObject.AddComponent<VirtualCamera>();
        camera.FieldOfView = fieldOfView;
        camera.Priority = priority;
        return camera;
    }
}
