namespace Exhibition.Character;

/// <summary>The value of the avatar animator's integer parameter "state".</summary>
public enum CharacterAnimationState
{
    Idle = 0,
    Forward = 1,
    Backward = 2,
    Left = 3,
    Right = 4,
}
