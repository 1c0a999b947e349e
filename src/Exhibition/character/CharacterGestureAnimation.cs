using Exhibition.Engine.Input;

namespace Exhibition.Character;

/// <summary>A gesture the visitor plays with a key: the animator trigger and its key.</summary>
public sealed record CharacterGestureAnimation(string animationName, Key key);
