namespace Exhibition.Character;

/// <summary>Something in the hall the visitor can point at and tap; it lies on the interactive layer.</summary>
public interface IIntractable
{
    /// <summary>The pointer started resting on the object.</summary>
    void OnEnter();

    /// <summary>The pointer left the object.</summary>
    void OnExit();

    /// <summary>The object was tapped.</summary>
    void Interact();
}
