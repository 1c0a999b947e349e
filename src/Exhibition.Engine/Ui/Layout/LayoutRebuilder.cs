/*
 * Finds where layout has to start for a list of controllers and runs it there. Rebuild maps each
 * usable controller to a root with FindRoot, drops duplicates and roots below other roots, and
 * hands the rest to RebuildTree. That method alternates Calculate, which visits children before
 * parents, with Control, which visits parents before children, for widths and then for heights.
 * ForceRebuildLayoutImmediate goes straight to RebuildTree.
 */
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Runs the layout of the subtrees that hold layout controllers: sizes wishes bottom up, then widths top down,
/// then height wishes bottom up and heights top down (heights may depend on widths, for wrapped text).
/// A subtree starts at the highest object that is reached through a chain of layout groups.
/// </summary>
public sealed class LayoutRebuilder
{
    /// <summary>
    /// Scratch list, cleared and refilled by each Rebuild call; HasAncestorIn reads it too.
    /// </summary>
    private readonly List<RectTransform> roots = [];

    /// <summary>Lays out the subtree of <paramref name="rect"/> now (for code that needs sizes before the frame's pass).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // Starts at the given rectangle without climbing through FindRoot, so groups above it are
        // not run here.
        RebuildTree(rect);
    }

    internal void Rebuild(List<ILayoutController> controllers)
    {
        roots.Clear();
        foreach (var controller in controllers)
        {
            if (controller is not Component component || !LayoutUtility.IsEnabled(component) || component.Transform is not RectTransform rect)
            {
                continue;
            }

            var root = FindRoot(rect);
            if (!roots.Contains(root))
            {
                roots.Add(root);
            }
        }

        // Needs the complete list, since an upper root may be added after one nested below it.
        // Skipping the nested one avoids laying out the same objects twice.
        foreach (var root in roots)
        {
            if (!HasAncestorIn(root))
            {
                RebuildTree(root);
            }
        }
    }

    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        // A group's size wish depends on its children, so the climb goes on while the direct
        // parent has an enabled group. For a text in group B in group A under a plain rectangle,
        // the result is A.
        while (root.Parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent.SceneObject))
        {
            root = parent;
        }

        return root;
    }

    private static void RebuildTree(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Children go first because a group sums up the wishes they have just calculated.
        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect)
            {
                Calculate(childRect, horizontal);
            }
        }

        foreach (var component in rect.SceneObject.Components)
        {
            if (component is not ILayoutElement element || !LayoutUtility.IsEnabled(component))
            {
                continue;
            }

            try
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
            catch (Exception e)
            {
                // Catching per component lets the rest of the tree still be laid out; parents then
                // read whatever values the failed element holds.
                Logging.Log.Exception(e, component.GetType().Name + " layout failed");
            }
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Controllers of their own size first, then the groups that use that size for the children.
        var components = rect.SceneObject.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var component in components)
            {
                // Pass 0 admits self controllers and pass 1 the others: a plain group in pass 0
                // compares false with true and is skipped.
                if (component is not ILayoutController controller || (controller is ILayoutSelfController) != (pass == 0) || !LayoutUtility.IsEnabled(component))
                {
                    continue;
                }

                try
                {
                    if (horizontal)
                    {
                        controller.SetLayoutHorizontal();
                    }
                    else
                    {
                        controller.SetLayoutVertical();
                    }
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, component.GetType().Name + " layout failed");
                }
            }
        }

        // Children follow the object's own controllers because a nested group divides up the size
        // its parent has just set.
        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect)
            {
                Control(childRect, horizontal);
            }
        }
    }

    private static bool HasEnabled<T>(SceneObject sceneObject)
        where T : class
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is T && LayoutUtility.IsEnabled(component))
            {
                return true;
            }
        }

        return false;
    }

    private bool HasAncestorIn(RectTransform rect)
    {
        // Starts at the parent, as the rectangle itself is in the list and would otherwise match.
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform ancestor && roots.Contains(ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
