using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.Engine.Ui;

/// <summary>Creating UI objects and reaching their rectangle transforms.</summary>
public static class UiObjects
{
    /// <summary>Gives the object a rectangle transform (keeping its place, parent and children), or returns the one it has.</summary>
    public static RectTransform AddRectTransform(this SceneObject sceneObject)
    {
        if (sceneObject.Transform is RectTransform existing)
        {
            return existing;
        }

        var rect = sceneObject.ReplaceTransform(static owner => new RectTransform(owner));
        rect.AdoptLocalPosition();
        return rect;
    }

    /// <summary>The object's rectangle transform, or null when it has a plain one.</summary>
    public static RectTransform? GetRectTransform(this SceneObject sceneObject) => sceneObject.Transform as RectTransform;

    /// <summary>
    /// Creates a UI object (100 × 100, centred on its anchors) under <paramref name="parent"/>, keeping its
    /// rectangle values rather than its world placement, as UI templates expect.
    /// </summary>
    public static SceneObject CreateUiObject(this Scene scene, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (parent is not null && parent.SceneObject.Scene != scene)
        {
            throw new InvalidOperationException("The parent " + parent.SceneObject.Name + " is not in the scene " + scene.Name + ".");
        }

        var created = scene.CreateObject(name);
        created.AddRectTransform();
        if (parent is not null)
        {
            created.Transform.SetParent(parent, false);
        }

        return created;
    }

    /// <summary>Creates a UI object under a parent UI object, in the parent's scene.</summary>
    public static SceneObject CreateChild(this SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene ?? throw new InvalidOperationException(parent.Name + " is not in a scene.");
        return scene.CreateUiObject(name, parent.Transform);
    }
}
