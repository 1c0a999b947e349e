namespace Exhibition.Character;

/// <summary>What the character controller needs of the avatar's animator.</summary>
public interface ICharacterAnimator
{
    /// <summary>Whether the clips' root motion moves the avatar.</summary>
    bool ApplyRootMotion { get; set; }

    void SetInteger(string name, int value);

    void SetTrigger(string name);

    void ResetTrigger(string name);

    /// <summary>Whether a trigger is set and no transition has used it yet.</summary>
    bool IsTriggerSet(string name);

    /// <summary>The name of the state playing on a layer.</summary>
    string GetCurrentStateName(int layer);
}
