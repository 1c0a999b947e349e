/*
 * Checks how ScreenSize sets an object's scale, either from the pixels its bounds span on screen
 * or from a value multiplied by distance. The constructor provides a tagged camera in a fresh
 * world; each test adds a target with a ScreenSize, steps frames so the component runs, and then
 * reads the bounds or the local scale.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ScreenSizeTests
{
    private readonly World world = new();
    private readonly Camera camera;

    public ScreenSizeTests()
    {
        var cameraObject = world.CreatePersistentObject("Camera");
        // No test hands ScreenSize a camera; the tag marks this one as the main camera.
        cameraObject.Tag = Camera.MainCameraTag;
        camera = cameraObject.AddComponent<Camera>();
    }

    [Fact]
    public void A_renderer_box_is_scaled_to_span_the_wanted_pixels()
    {
        var target = world.CreatePersistentObject("Marker");
        target.Transform.Position = new Vector3(0, 0, 10);
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshPrimitives.Cube();
        var sizer = target.AddComponent(new ScreenSize { Size = 40, renderer = renderer });

        world.StepFrames(2, 0.02f);

        var box = renderer.Bounds;
        // The span is measured between the projected corners of the box, with one pixel of
        // tolerance either side of the requested 40.
        var d = Vector2.Distance(Flat(camera.WorldToScreenPoint(box.Max)), Flat(camera.WorldToScreenPoint(box.Min)));
        Assert.InRange(d, 39f, 41f);
        Assert.IsType<ScreenSize.RendererBoundsSource>(sizer.boundSource);
    }

    [Fact]
    public void By_value_the_scale_grows_with_the_distance()
    {
        var target = world.CreatePersistentObject("Label");
        target.Transform.Position = new Vector3(0, 0, 20);
        target.AddComponent(new ScreenSize { refernce = SizeReference.value, value = 0.05f, collider = new FixedBounds() });

        world.StepFrames(2, 0.02f);

        // The target is 20 units along z and the value is 0.05, so 20 × 0.05 gives a scale of 1 on
        // each axis.
        Assert.Equal(new Vector3(1f), target.Transform.LocalScale);
    }

    [Fact]
    public void Without_renderer_or_collider_it_logs_once_and_leaves_the_scale_alone()
    {
        using var log = Log.Capture();
        var target = world.CreatePersistentObject("Nothing");
        target.Transform.LocalScale = new Vector3(3);
        target.AddComponent(new ScreenSize { refernce = SizeReference.value });

        world.StepFrames(5, 0.02f);

        // Five frames but a single error: the missing bounds must not be reported again on each
        // frame.
        Assert.Equal(1, log.Count(LogLevel.Error, ScreenSize.NoBoundsError));
        Assert.Equal(new Vector3(3), target.Transform.LocalScale);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class FixedBounds : IWorldBounds
    {
        public Bounds Bounds => new(Vector3.Zero, Vector3.One);
    }
}
