using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Character;

/// <summary>Puts things that can be tapped on the interactive layer ("intractable"), the one the trackers cast against.</summary>
public static class IIntractableExtenstion
{
    public static void SetLayer(this IIntractable intractable, SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(intractable);
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Layer = Layers.Intractable;
    }
}
