using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>The area in front of a booth's counter; while the local visitor is in its conversation the floor glows.</summary>
public sealed class BoothChatArea : Component, IChatArea
{
    /// <summary>Shown while the local visitor is in the area.</summary>
    public Transform? effect;

    public event Action? OnEnter;

    public event Action? OnExit;

    public void Enter()
    {
        effect?.SceneObject.SetActive(true);
        OnEnter?.Invoke();
    }

    public void Exit()
    {
        effect?.SceneObject.SetActive(false);
        OnExit?.Invoke();
    }
}
