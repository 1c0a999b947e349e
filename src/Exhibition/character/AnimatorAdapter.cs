using Exhibition.Engine.Animation;

namespace Exhibition.Character;

/// <summary>The engine's animator as the character controller uses it.</summary>
public sealed class AnimatorAdapter(Animator animator) : ICharacterAnimator
{
    public Animator Animator { get; } = animator ?? throw new ArgumentNullException(nameof(animator));

    public bool ApplyRootMotion
    {
        get => Animator.ApplyRootMotion;
        set => Animator.ApplyRootMotion = value;
    }

    public void SetInteger(string name, int value) => Animator.SetInteger(name, value);

    public void SetTrigger(string name) => Animator.SetTrigger(name);

    public void ResetTrigger(string name) => Animator.ResetTrigger(name);

    public bool IsTriggerSet(string name) => Animator.IsTriggerSet(name);

    /// <summary>The state playing on the layer; empty while the animator has no such layer (no controller yet).</summary>
    public string GetCurrentStateName(int layer) => layer >= 0 && layer < Animator.LayerCount ? Animator.GetCurrentStateName(layer) : string.Empty;
}
