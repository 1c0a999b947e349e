/*
 * Checks how renderers share materials, how a world lists them with their bounds, and how a
 * material picks its render queue. The Renderer helper puts a unit cube on a new object in the
 * given world, so the expected bounds follow from the transform alone.
 */
using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    [Fact]
    public void Reading_the_material_gives_this_renderer_its_own_copy()
    {
        var world = new World();
        var shared = new Material(ShaderKind.Lit) { Color = Color.Red };
        var a = Renderer(world, "a", shared);
        var b = Renderer(world, "b", shared);

        // The first read of Material replaces the shared material with a copy for this renderer,
        // so SharedMaterial on it then returns that copy too. Later reads must not copy again.
        a.Material!.MainTexture = new Texture2D(2, 2);
        a.Material.Color = Color.Blue;

        Assert.Same(shared, b.SharedMaterial);
        Assert.Null(shared.MainTexture);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);
    }

    [Fact]
    public void Enabled_renderers_are_listed_and_bounds_are_in_world_space()
    {
        var world = new World();
        var a = Renderer(world, "a", new Material());
        var b = Renderer(world, "b", new Material());
        var c = Renderer(world, "c", new Material());
        b.Transform.Position = new Vector3(10, 0, 0);
        b.Transform.LocalScale = new Vector3(2);

        a.Enabled = false;
        c.SceneObject.Destroy();
        // The step lets the destruction of c take effect before the list is read.
        world.Step(0.02f);

        Assert.Equal([b], world.Rendering.Renderers);
        Assert.Equal(new Vector3(10, 0, 0), b.Bounds.Center);
        Assert.Equal(new Vector3(2), b.Bounds.Size);
        // Enabling lists the renderer again at once, without another step.
        a.Enabled = true;
        Assert.Equal(2, world.Rendering.Renderers.Count);
    }

    [Fact]
    public void Transparent_shaders_draw_in_the_transparent_queue_unless_set()
    {
        Assert.Equal(RenderQueue.Geometry, new Material(ShaderKind.Lit).RenderQueue);
        Assert.Equal(RenderQueue.Transparent, new Material(ShaderKind.UnlitTransparent).RenderQueue);
        // A queue set by hand wins over the one derived from the shader.
        Assert.Equal(RenderQueue.Overlay, new Material(ShaderKind.Unlit) { RenderQueue = RenderQueue.Overlay }.RenderQueue);
    }

    private static MeshRenderer Renderer(World world, string name, Material material)
    {
        var renderer = world.CreatePersistentObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = MeshPrimitives.Cube();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
