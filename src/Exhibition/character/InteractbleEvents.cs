using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>Lets a plain object take part in tapping through three events; it moves onto the interactive layer when it starts.</summary>
public sealed class InteractbleEvents : Component, IIntractable
{
    public event Action? Enter;

    public event Action? Exit;

    public event Action? OnInteract;

    public void OnEnter() => Enter?.Invoke();

    public void OnExit() => Exit?.Invoke();

    public void Interact() => OnInteract?.Invoke();

    protected override void Start() => this.SetLayer(SceneObject);
}
