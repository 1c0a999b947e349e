/*
 * Checks MonoPool, a component that keeps inactive instances for reuse and makes new ones through
 * a factory when it runs out. Setup must come first, as it supplies the factory, the initial
 * count, an optional parent and an optional reset action. Pop then takes an instance out and
 * activates it, and Push resets it, deactivates it and puts it back under the parent. Each test
 * places its pool on an object in a world of its own.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Objects;

namespace Exhibition.Tests.App;

public sealed class MonoPoolTests
{
    private readonly World world = new();

    [Fact]
    public void Setup_fills_the_pool_with_inactive_reset_instances_under_the_pool_object()
    {
        var pool = NewPool();
        var resets = 0;

        // With a null parent the instances go under the pool's own transform. The reset action
        // also runs while filling, once per instance, so it must cope with an instance that was
        // never used.
        pool.Setup(Factory, 3, null, _ => resets++);

        Assert.Equal(3, pool.PooledCount);
        Assert.Equal(3, resets);
        Assert.All(pool.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(3, pool.Transform.ChildCount);
    }

    [Fact]
    public void Create_makes_an_inactive_instance_without_pooling_it()
    {
        var pool = NewPool();
        // An initial count of 0 leaves the pool empty, so the zero below shows that Create added
        // nothing.
        pool.Setup(Factory, 0);

        var view = pool.Create();

        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, view.Transform.Parent);
        Assert.Equal(0, pool.PooledCount);
    }

    [Fact]
    public void Popping_past_the_initial_count_makes_new_active_instances_that_all_stay_pooled_on_return()
    {
        var pool = NewPool();
        pool.Setup(Factory, 10);

        // The first ten come from the pool and the eleventh from the factory. The initial count is
        // no upper limit: all eleven are kept on return and none is destroyed.
        var views = Enumerable.Range(0, 11).Select(_ => pool.Pop()).ToList();

        Assert.Equal(11, views.Distinct().Count());
        Assert.All(views, v => Assert.True(v.SceneObject.ActiveSelf));
        Assert.Equal(0, pool.PooledCount);

        views.ForEach(pool.Push);

        Assert.Equal(11, pool.PooledCount);
        Assert.All(views, v => Assert.False(v.SceneObject.ActiveSelf || v.SceneObject.IsDestroyed));
    }

    [Fact]
    public void Push_resets_the_instance_and_moves_it_under_the_parent_keeping_its_world_position()
    {
        var holder = world.CreatePersistentObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var elsewhere = world.CreatePersistentObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(0, 5, 0);
        var pool = NewPool();
        pool.Setup(Factory, 1, holder.Transform, v => v.Resets++);
        var view = pool.Pop();
        view.Transform.SetParent(elsewhere.Transform, false);
        // The view's parent lies at (0, 5, 0), so this local position is (1, 6, 1) in the world.
        // Push must keep that point under a holder at (10, 0, 0); keeping the local position
        // instead would give (11, 1, 1).
        view.Transform.LocalPosition = new Vector3(1, 1, 1);

        pool.Push(view);

        Assert.Same(holder.Transform, view.Transform.Parent);
        Assert.Equal(new Vector3(1, 6, 1), view.Transform.Position);
        // One reset came from filling the pool in Setup and one from Push; Pop adds none.
        Assert.Equal(2, view.Resets);
        Assert.Same(view, pool.Pop());
    }

    [Fact]
    public void Pop_returns_the_most_recently_pushed_instance_and_activates_it()
    {
        var pool = NewPool();
        pool.Setup(Factory, 2);
        var first = pool.Pop();
        var second = pool.Pop();
        // The pool works as a stack: second is pushed last, so it comes out first.
        pool.Push(first);
        pool.Push(second);

        var popped = pool.Pop();

        Assert.Same(second, popped);
        Assert.True(popped.SceneObject.ActiveSelf);
        Assert.True(popped.IsActiveAndEnabled);
    }

    [Fact]
    public void Use_before_setup_is_an_error()
    {
        var pool = NewPool();

        Assert.Throws<InvalidOperationException>(() => pool.Pop());
    }

    /// <summary>
    /// Hangs a new object under the parent it receives and sets no active state, which is left to
    /// the pool.
    /// </summary>
    private static PooledView Factory(Transform parent) => new SceneObject("view", parent).AddComponent<PooledView>();

    /// <summary>
    /// The pool is a component and needs an object to sit on; that object's transform is also its
    /// default parent.
    /// </summary>
    private MonoPool<PooledView> NewPool() => world.CreatePersistentObject("pool").AddComponent<MonoPool<PooledView>>();

    private sealed class PooledView : Component
    {
        /// <summary>
        /// Counted up by the reset action that a test passes to Setup, not by the view itself.
        /// </summary>
        public int Resets { get; set; }
    }
}
