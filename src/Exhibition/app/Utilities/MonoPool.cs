using Exhibition.Engine.Objects;

namespace Exhibition.App;

/// <summary>
/// A stack of inactive components handed out and taken back. Instances are made by a factory under the
/// pool's parent; the pool never destroys them and never shrinks, so extra instances made when it ran dry
/// stay pooled once they come back.
/// </summary>
public class MonoPool<T> : Component
    where T : Component
{
    private Stack<T> pool = new();
    private Func<Transform, T>? template;
    private Transform? parent;

    public Action<T>? ResetMethod { get; private set; }

    /// <summary>How many instances are waiting in the pool.</summary>
    public int PooledCount => pool.Count;

    /// <summary>
    /// Prepares the pool and fills it with <paramref name="count"/> instances. A null <paramref name="parent"/>
    /// keeps pooled instances under this component's own object.
    /// </summary>
    public void Setup(Func<Transform, T> template, int count, Transform? parent = null, Action<T>? resetMethod = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        pool = new Stack<T>(count);
        this.template = template;
        ResetMethod = resetMethod;
        this.parent = parent ?? Transform;
        for (var i = 0; i < count; i++)
        {
            pool.Push(Create());
        }
    }

    /// <summary>Makes a new, inactive instance under the parent without pooling it.</summary>
    public T Create()
    {
        if (template is null || parent is null)
        {
            throw new InvalidOperationException(GetType().Name + " is used before Setup.");
        }

        var instance = template(parent);
        ResetMethod?.Invoke(instance);
        instance.SceneObject.SetActive(false);
        return instance;
    }

    /// <summary>Hands out an active instance, making a new one when the pool is empty.</summary>
    public T Pop()
    {
        var instance = pool.Count > 0 ? pool.Pop() : Create();
        instance.SceneObject.SetActive(true);
        return instance;
    }

    /// <summary>Takes an instance back: deactivated, reset, and moved under the parent where it stands.</summary>
    public void Push(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (parent is null)
        {
            throw new InvalidOperationException(GetType().Name + " is used before Setup.");
        }

        instance.SceneObject.SetActive(false);
        ResetMethod?.Invoke(instance);
        instance.Transform.SetParent(parent, true);
        pool.Push(instance);
    }
}
