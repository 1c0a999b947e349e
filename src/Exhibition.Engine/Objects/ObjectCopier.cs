namespace Exhibition.Engine.Objects;

/// <summary>
/// Explicit copies of object trees: names, tags, layers, active flags, local transforms, children, and every
/// component that implements <see cref="ICopyableComponent"/>. Other components are left out, so what a copy
/// carries is decided by the component types, not by reflection.
/// </summary>
public static class ObjectCopier
{
    /// <summary>
    /// Copies <paramref name="original"/> and its children. The copy goes under <paramref name="parent"/> with
    /// the original's local values, or, without a parent, to the root of the original's scene at the original's
    /// world position and rotation. It becomes live only once the whole tree is built.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException("Cannot copy the destroyed object " + original.Name + ".");
        }

        var copy = CopyTree(original);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        else
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            copy.Transform.LocalScale = original.Transform.LossyScale;
            original.Scene?.Add(copy);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject original)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActive(original.ActiveSelf);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var component in original.Components)
        {
            if (component is ICopyableComponent copyable && !component.IsDestroyed)
            {
                copy.AddComponent(copyable.Copy());
            }
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyTree(child.SceneObject).Transform.SetParent(copy.Transform, false);
            }
        }

        return copy;
    }
}
