/*
 * Turns a left click or a submit event into an OnClick call, both by way of Press, which does
 * nothing while the button is inactive, disabled or not interactable.
 */
namespace Exhibition.Engine.Ui;

/// <summary>A control that raises <see cref="OnClick"/> when clicked or submitted while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Clicks with other mouse buttons are ignored.
        if (eventData.Button == Input.MouseButton.Left)
        {
            Press();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
