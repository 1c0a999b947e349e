namespace Exhibition.Networking.Components;

/// <summary>The animator parameters that <see cref="NetworkAnimator"/> drives, addressed by name hash.</summary>
public interface IAnimatorParameters
{
    void SetInteger(int nameHash, int value);

    void SetFloat(int nameHash, float value);

    void SetBool(int nameHash, bool value);

    void SetTrigger(int nameHash);
}
