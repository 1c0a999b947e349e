namespace Exhibition.Engine.Objects;

public static class ObjectExtensions
{
    /// <summary>Adds the component, or returns the one of that type already there.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject)
        where T : Component, new() => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
}
