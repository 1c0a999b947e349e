namespace Exhibition.Engine.Ui;

/// <summary>
/// An on/off control. Its <see cref="Graphic"/> (the check mark) shows only while on. In a group, turning one
/// on turns the others off, and unless the group allows it the last one on cannot be turned off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>Raised with the new value whenever the value changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this, sendCallback: true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left)
        {
            Flip();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this, sendCallback: true);
            }
        }

        ShowState();
    }

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
        {
            return;
        }

        if (!value && group is { IsActiveAndEnabled: true } && IsActiveAndEnabled && !group.AllowSwitchOff && !group.AnyOtherToggleOn(this))
        {
            // The last toggle on in a group without switch-off stays on; nothing changed, so nothing is raised.
            return;
        }

        isOn = value;
        if (isOn && group is { IsActiveAndEnabled: true } && IsActiveAndEnabled)
        {
            group.NotifyToggleOn(this, sendCallback);
        }

        ShowState();
        if (sendCallback)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowState()
    {
        if (graphic is not null)
        {
            graphic.TintColor = graphic.TintColor.WithAlpha(isOn ? 1f : 0f);
        }
    }
}
