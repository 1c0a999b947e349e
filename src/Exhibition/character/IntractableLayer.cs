using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>The interactive layer: everything a tap can select lies on it, and the trackers cast against it.</summary>
public static class IntractableLayer
{
    public const int Number = 10;
    public const string Name = "intractable";

    /// <summary>Puts the object on the interactive layer.</summary>
    public static void SetLayer(this IIntractable intractable, SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(intractable);
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Layer = Number;
    }
}
