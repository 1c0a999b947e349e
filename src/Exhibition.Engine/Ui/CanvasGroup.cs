using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Controls a whole UI subtree: its alpha multiplies into everything below (down to a group that ignores
/// its parents), and it can make the subtree non-interactable or transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing in the subtree catches the pointer; what lies behind gets it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups at and above the object.</summary>
    public static float EffectiveAlpha(Transform transform)
    {
        var result = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    result *= group.alpha;
                    if (group.IgnoreParentGroups)
                    {
                        return result;
                    }
                }
            }
        }

        return result;
    }

    /// <summary>False when an enabled group at or above the object is not interactable.</summary>
    public static bool AllowsInteraction(Transform transform) => AllGroups(transform, static g => g.Interactable);

    /// <summary>False when an enabled group at or above the object lets the pointer through.</summary>
    public static bool AllowsRaycasts(Transform transform) => AllGroups(transform, static g => g.BlocksRaycasts);

    private static bool AllGroups(Transform transform, Func<CanvasGroup, bool> test)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!test(group))
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
