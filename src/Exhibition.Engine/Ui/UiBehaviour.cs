using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>Base of the UI components: they live on objects with a <see cref="Ui.RectTransform"/>, added on first use.</summary>
public abstract class UiBehaviour : Component
{
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddRectTransform();

    /// <summary>The UI system of the object's world, or null outside a world.</summary>
    protected UiSystem? Ui => SceneObject.World?.Ui;
}
