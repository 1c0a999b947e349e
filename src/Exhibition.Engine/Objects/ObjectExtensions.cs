namespace Exhibition.Engine.Objects;

public static class ObjectExtensions
{
    /// <summary>Adds the component, or returns the one of that type already there.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject)
        where T : Component, new() => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>Removes the component now instead of at the end of the frame (its OnDisable and OnDestroy run at once).</summary>
    public static void DestroyImmediate(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached && !component.IsDestroyed)
        {
            component.SceneObject.RemoveComponentNow(component);
        }
    }
}
