/*
 * Checks how a camera maps world points to screen, viewport and clip space and back, and how a
 * world lists its cameras. The projection tests take a camera from the factory methods at the end,
 * which build on PerspectiveCamera, so its position and the engine's default settings underlie the
 * expected numbers. The registry test instead adds cameras to a World, because ordering and the
 * main camera belong to that world.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Tests.Rendering;

/// <summary>A 960 × 540 screen; cameras at (0, 1, −10) looking along +Z unless a case turns them.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// For a camera looking along +Z from z = −10 these lie at depths 10, 15, 50 and 0.5, so the
    /// round trip is tried both far away and close to the lens.
    /// </summary>
    public static TheoryData<Vector3> WorldPoints => new()
    {
        new Vector3(0, 1, 0),
        new Vector3(3, -2, 5),
        new Vector3(-7, 4, 40),
        new Vector3(0.1f, 1.2f, -9.5f),
    };

    // Half the view height 10 in front is 10 × tan 30° = 5.7735, half the width 16/9 of that = 10.2640.
    [Theory]
    [InlineData(0f, 1f, 0f, 480f, 270f)]
    [InlineData(0f, 6.7735027f, 0f, 480f, 540f)]
    [InlineData(-10.264005f, 1f, 0f, 0f, 270f)]
    [InlineData(0f, 1f, 10f, 480f, 270f)]
    public void Perspective_projection_matches_hand_computed_points(float x, float y, float z, float screenX, float screenY)
    {
        var camera = PerspectiveCamera();

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
        // Screen Z is the distance in front of the camera, not a normalised depth: z = 10 gives 20
        // while X and Y stay at the centre.
        Assert.Equal(z + 10, screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void Screen_points_round_trip_for_both_projections(Vector3 point)
    {
        foreach (var camera in new[] { PerspectiveCamera(), OrthographicCamera(), TurnedCamera() })
        {
            // The Z of the screen point carries the depth; without it ScreenToWorldPoint could not
            // tell which point along the pixel's line is meant.
            var screen = camera.WorldToScreenPoint(point);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(point, back) < 1e-3f, camera.Projection + ": " + point + " came back as " + back);

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray gets no depth, so the distance is recovered by projecting the offset onto
            // the direction. That holds only while Direction has unit length.
            var along = Vector3.Dot(point - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f, camera.Projection + ": the ray through " + point + " misses it");
        }
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var camera = OrthographicCamera();

        // With the default size of 5 the top edge is at y = 1 + 5 = 6 and the right edge at 5 ×
        // 16/9 = 8.89. The z of 3 must have no effect on X and Y.
        var topRight = camera.WorldToScreenPoint(new Vector3(5 * 960f / 540f, 6, 3));

        Assert.Equal(960, topRight.X, 2);
        Assert.Equal(540, topRight.Y, 2);
        // Orthographic rays run parallel, so even a pixel near the corner looks straight along the
        // camera's forward axis.
        Assert.Equal(camera.Transform.Forward, camera.ScreenPointToRay(new Vector2(10, 10)).Direction);
    }

    [Fact]
    public void A_camera_turned_right_looks_along_plus_x()
    {
        var camera = TurnedCamera();

        // Ten units along +X from the camera, so it must land in the screen centre at depth 10.
        var screen = camera.WorldToScreenPoint(new Vector3(10, 1, -10));

        Assert.True(Vector3.Distance(new Vector3(480, 270, 10), screen) < 1e-3f, screen.ToString());
    }

    [Fact]
    public void Viewport_rectangle_and_target_texture_set_the_pixel_space()
    {
        var camera = PerspectiveCamera();
        camera.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        // The right half of the screen spans X 480 to 960, so its centre is 720.
        Assert.Equal(new Vector2(720, 270), Xy(camera.WorldToScreenPoint(new Vector3(0, 1, 0))));

        // The full rectangle is restored first so that the texture alone decides the pixel space:
        // 256 / 2 = 128.
        camera.ViewportRect = new Rect(0, 0, 1, 1);
        camera.TargetTexture = new RenderTexture(256, 256, 16);
        Assert.Equal(new Vector2(128, 128), Xy(camera.WorldToScreenPoint(new Vector3(0, 1, 0))));
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_viewport_points()
    {
        foreach (var camera in new[] { PerspectiveCamera(), OrthographicCamera() })
        {
            foreach (var point in new[] { new Vector3(3, -2, 5), new Vector3(-1, 2, 30) })
            {
                // Vector4.Transform multiplies a row vector by the matrix, so the combined matrix
                // has to apply the view before the projection.
                var clip = Vector4.Transform(new Vector4(point, 1), camera.ViewProjectionMatrix);
                var viewport = camera.WorldToViewportPoint(point);
                // Viewport coordinates run from 0 to 1 and clip coordinates after the divide from
                // −1 to 1, so 0.75 corresponds to 0.75 × 2 − 1 = 0.5.
                Assert.True(MathF.Abs((viewport.X * 2) - 1 - (clip.X / clip.W)) < 1e-4f);
                Assert.True(MathF.Abs((viewport.Y * 2) - 1 - (clip.Y / clip.W)) < 1e-4f);
                Assert.InRange(clip.Z / clip.W, -1f, 1f);
            }
        }
    }

    /// <summary>
    /// The hidden boxes lie behind the camera, far to its right, and at depth 2010, past the far
    /// plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f, true)]
    [InlineData(0f, 1f, -20f, false)]
    [InlineData(100f, 1f, 5f, false)]
    [InlineData(0f, 1f, 2000f, false)]
    public void Boxes_outside_the_view_are_not_visible(float x, float y, float z, bool visible)
    {
        var camera = PerspectiveCamera();

        Assert.Equal(visible, camera.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void The_registry_lists_enabled_cameras_by_depth_and_finds_the_main_one()
    {
        var world = new World();
        // Cameras are added in the order 5, −1, 0, so a list in order of creation would fail.
        var late = Add(world, "late", depth: 5);
        var main = Add(world, "main", depth: -1);
        main.SceneObject.Tag = Camera.MainCameraTag;
        var early = Add(world, "early", depth: 0);

        Assert.Equal([main, early, late], world.Rendering.Cameras);
        Assert.Same(main, world.Rendering.MainCamera);

        // Both changes must show without a world step: the new depth moves this camera behind the
        // one at 5, and disabling the only tagged camera leaves no main one.
        early.Depth = 10;
        main.Enabled = false;
        Assert.Equal([late, early], world.Rendering.Cameras);
        Assert.Null(world.Rendering.MainCamera);
    }

    /// <summary>
    /// Drops the depth so that a comparison covers the pixel position only.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static Camera Add(World world, string name, float depth)
    {
        var camera = world.CreatePersistentObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Needs no World. Projection and field of view stay at their defaults, which the hand-computed
    /// points rely on.
    /// </summary>
    private static Camera PerspectiveCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -10);
        return camera;
    }

    private static Camera OrthographicCamera()
    {
        var camera = PerspectiveCamera();
        camera.Projection = CameraProjection.Orthographic;
        return camera;
    }

    /// <summary>
    /// A yaw of 90° swings forward from +Z to +X while the camera stays at the same place.
    /// </summary>
    private static Camera TurnedCamera()
    {
        var camera = PerspectiveCamera();
        camera.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        camera.Transform.Position = new Vector3(0, 1, -10);
        return camera;
    }
}
