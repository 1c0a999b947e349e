namespace Exhibition.Networking.Components;

/// <summary>An animator whose triggers can be cleared before they fire; relayed trigger resets land here.</summary>
public interface IAnimatorTriggerReset
{
    void ResetTrigger(int nameHash);
}
