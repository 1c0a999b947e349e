using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>Delivers UI events to the enabled components of an object that implement a handler interface.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every enabled component of <paramref name="target"/> implementing it; true if any did.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call)
        where T : class, IEventSystemHandler => Execute<T, Action<T>>(target, call, static (handler, action) => action(handler));

    /// <summary>As <see cref="Execute{T}(SceneObject, Action{T})"/>, passing <paramref name="data"/> so a static lambda can serve.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, components[i].GetType().Name + " failed to handle " + typeof(T).Name);
            }
        }

        return handled;
    }

    /// <summary>Delivers to the nearest object at or above <paramref name="root"/> that handles the event; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, Action<T> call)
        where T : class, IEventSystemHandler => ExecuteHierarchy<T, Action<T>>(root, call, static (handler, action) => action(handler));

    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, data, call);
        }

        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with an enabled handler of the type.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject sceneObject)
        where T : class, IEventSystemHandler
    {
        if (sceneObject.IsDestroyed)
        {
            return false;
        }

        foreach (var component in sceneObject.Components)
        {
            if (component is T && component.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
