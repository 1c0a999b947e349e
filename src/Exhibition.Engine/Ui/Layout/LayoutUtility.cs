/*
 * Answers how large an object wants to be by asking its enabled layout elements. The axis methods
 * choose width or height, the named ones pass a property selector, and GetLayoutProperty decides
 * whose value counts. Values are read as they stand, so the elements must have been calculated
 * earlier in the pass. IsEnabled and IgnoresLayout are checks shared with the groups and the
 * rebuilder.
 */
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>Reads the size wishes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));

    /// <summary>
    /// Min and preferred may come from different components, so a min of 40 beats a preferred
    /// height of 25.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    /// <summary>The value of the highest-priority enabled element with an opinion (≥ 0), the largest among equals.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var best = defaultValue;
        // The lowest possible start lets an element with any higher priority replace the default,
        // even with a smaller value.
        var bestPriority = int.MinValue;
        foreach (var component in rect.SceneObject.Components)
        {
            if (component is not ILayoutElement element || !IsEnabled(component))
            {
                continue;
            }

            var value = property(element);
            // Dropped before priorities are compared, so a LayoutElement with priority 1 and value
            // -1 leaves a group's 120 at priority 0 in force.
            if (value < 0)
            {
                continue;
            }

            var priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }

        return best;
    }

    internal static bool IsEnabled(Component component) => component.IsActiveAndEnabled && !component.IsDestroyed;

    internal static bool IgnoresLayout(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components)
        {
            // A disabled ignorer has no effect, so its object goes back into the parent's layout.
            if (component is ILayoutIgnorer { IgnoreLayout: true } && IsEnabled(component))
            {
                return true;
            }
        }

        return false;
    }
}
