using Exhibition.Engine.Animation;

namespace Exhibition.Networking.Components;

/// <summary>
/// Lets <see cref="NetworkAnimator"/> drive an engine <see cref="Engine.Animation.Animator"/>: both address
/// parameters by the same name hash, so relayed values land on the parameter of the same name.
/// </summary>
public sealed class AnimatorBinding(Animator animator) : IAnimatorParameters, IAnimatorTriggerReset
{
    public Animator Animator { get; } = animator ?? throw new ArgumentNullException(nameof(animator));

    public void SetInteger(int nameHash, int value) => Animator.SetInteger(nameHash, value);

    public void SetFloat(int nameHash, float value) => Animator.SetFloat(nameHash, value);

    public void SetBool(int nameHash, bool value) => Animator.SetBool(nameHash, value);

    public void SetTrigger(int nameHash) => Animator.SetTrigger(nameHash);

    public void ResetTrigger(int nameHash) => Animator.ResetTrigger(nameHash);
}
