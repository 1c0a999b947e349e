using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>Turns the event system's pointer calls on any UI object into three events others can subscribe to.</summary>
public sealed class UIClickEvent : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? PointerClick;

    public event Action<PointerEventData>? PointerEnter;

    public event Action<PointerEventData>? PointerExit;

    public bool HasSubscribers => PointerClick is not null || PointerEnter is not null || PointerExit is not null;

    public void OnPointerClick(PointerEventData eventData) => PointerClick?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => PointerExit?.Invoke(eventData);

    /// <summary>Removes every subscriber of all three events.</summary>
    public void Clear()
    {
        PointerClick = null;
        PointerEnter = null;
        PointerExit = null;
    }
}
