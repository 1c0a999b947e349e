namespace Exhibition.Engine.Animation;

/// <summary>What a layer is playing: the state's name, how far it is (1 = one play-through) and its clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
