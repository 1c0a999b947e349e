/*
 * Checks when a transform tells its listeners that its placement changed. Reading a world
 * placement arms the notification and the next change fires it once, whether it is made on the
 * transform itself, on its parent or by reparenting. Each step therefore reads first, changes
 * second and then compares the count.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests;

public sealed class TransformListenerTests
{
    [Fact]
    public void A_listener_hears_the_first_change_after_each_read_of_its_own_or_a_parents_placement()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var listener = new Counter();
        child.Transform.AddListener(listener);
        _ = child.Transform.LocalToWorldMatrix;

        child.Transform.LocalPosition = Vector3.One;
        child.Transform.LocalPosition = Vector3.UnitX;
        // Two changes were made with no read between them, so only the first is heard.
        Assert.Equal(1, listener.Count);

        _ = child.Transform.LocalToWorldMatrix;
        parent.Transform.Rotation = Rotations.Euler(0, 30, 0);
        Assert.Equal(2, listener.Count);

        _ = child.Transform.Position;
        child.Transform.SetParent(null);
        Assert.Equal(3, listener.Count);

        child.Transform.RemoveListener(listener);
        // This read arms the notification again, so a listener that was still attached would raise
        // the count to 4.
        _ = child.Transform.Position;
        child.Transform.LocalScale = new Vector3(2);
        Assert.Equal(3, listener.Count);
    }

    [Fact]
    public void Listeners_move_with_a_replaced_transform()
    {
        var sceneObject = new SceneObject("panel");
        var listener = new Counter();
        sceneObject.Transform.AddListener(listener);

        var rect = sceneObject.ReplaceTransform(o => new RectTransform(o));
        _ = rect.LocalToWorldMatrix;
        // Discards whatever the swap and the read reported, so only the change below is counted.
        listener.Count = 0;
        rect.LocalPosition = Vector3.One;

        Assert.Equal(1, listener.Count);
    }

    private sealed class Counter : ITransformListener
    {
        public int Count { get; set; }

        public void OnTransformChanged(Transform transform) => Count++;
    }
}
