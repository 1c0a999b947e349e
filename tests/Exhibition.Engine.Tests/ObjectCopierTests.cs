/*
 * Checks that copying a scene object rebuilds its whole subtree in the same world, and that
 * destroying a component immediately takes effect without waiting for a step. xUnit creates the
 * class anew for each test, so the world and the call list start fresh. The copy tests compare
 * values on the copy with the original and look in the world's renderer registry to see whether
 * the copied component went live.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests;

public sealed class ObjectCopierTests
{
    private readonly World world = new();
    private readonly List<string> calls = [];

    [Fact]
    public void A_copy_repeats_the_tree_with_its_copyable_components_and_leaves_the_others_out()
    {
        var root = world.CreatePersistentObject("Root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("Child", root.Transform) { Tag = "ground", Layer = 10 };
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var hidden = new SceneObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var mesh = MeshPrimitives.Cube();
        var material = new Material();
        child.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        // The recorder is the component that must be missing from the copy, while the renderer
        // beside it must be there.
        child.AddComponent(new Recorder(calls, "r"));

        var copy = ObjectCopier.Copy(root);

        Assert.NotSame(root, copy);
        Assert.Contains(copy, world.Scenes.Persistent.RootObjects);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        var copiedChild = copy.Transform.Find("Child")!.SceneObject;
        Assert.Equal(("ground", 10), (copiedChild.Tag, copiedChild.Layer));
        // The child's local (0, 1, 0) is added to the root's (1, 2, 3), which gives (1, 3, 3) only
        // if both local positions were copied.
        Assert.Equal(new Vector3(1, 3, 3), copiedChild.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copiedChild.Transform.LocalScale);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        var renderer = copiedChild.GetComponent<MeshRenderer>()!;
        Assert.NotSame(child.GetComponent<MeshRenderer>(), renderer);
        // Mesh and material are shared by reference; only the renderer that holds them is a new
        // instance.
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(material, renderer.SharedMaterial);
        Assert.Null(copiedChild.GetComponent<Recorder>());
        Assert.Contains(renderer, world.Rendering.Renderers);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_local_values_and_an_inactive_original_gives_an_inactive_copy()
    {
        var parent = world.CreatePersistentObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = world.CreatePersistentObject("Original");
        original.Transform.LocalPosition = new Vector3(0, 1, 0);
        original.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Cube() });
        original.SetActive(false);

        var copy = ObjectCopier.Copy(original, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        Assert.False(copy.ActiveSelf);
        // A renderer on an inactive copy must exist without being registered, or the copy would be
        // drawn.
        Assert.DoesNotContain(copy.GetComponent<MeshRenderer>()!, world.Rendering.Renderers);
    }

    [Fact]
    public void Destroying_a_component_immediately_runs_its_last_callbacks_at_once()
    {
        var obj = world.CreatePersistentObject("o");
        var recorder = obj.AddComponent(new Recorder(calls, "r"));
        // Drops whatever was logged while the component was being added, so only the calls made by
        // the destruction are compared.
        calls.Clear();

        recorder.DestroyImmediate();

        Assert.Equal(["r.OnDisable", "r.OnDestroy"], calls);
        Assert.True(recorder.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
    }
}
