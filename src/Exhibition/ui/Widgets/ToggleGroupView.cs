using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>A group of mutually exclusive toggles seen as one index: the toggles are the group object's children.</summary>
public sealed class ToggleGroupView : Component
{
    /// <summary>The group whose child objects are the toggles; the group on this object when not set.</summary>
    public ToggleGroup? toggleGroup;

    public Toggle[] toggles = [];

    /// <summary>Raised with the index of the toggle that turned on.</summary>
    public event Action<int>? OnToggleChange;

    /// <summary>The position among its siblings of the first toggle of the group that is on; 0 when none is on.</summary>
    public int GetActiveToggleIndex()
    {
        var active = toggleGroup?.GetFirstActiveToggle();
        return active is null ? 0 : active.Transform.GetSiblingIndex();
    }

    /// <summary>Turns every toggle off quietly, then the one at <paramref name="index"/> on, which reports the change.</summary>
    public void SetToggleIndex(int index)
    {
        if (index < 0 || index >= toggles.Length)
        {
            Log.Error("The toggle index " + index + " is outside the " + toggles.Length + " toggles of " + Name + ".");
            return;
        }

        if (toggleGroup is not null)
        {
            toggleGroup.SetAllTogglesOff(sendCallback: false);
        }

        foreach (var toggle in toggles)
        {
            toggle.SetIsOnWithoutNotify(false);
        }

        toggles[index].IsOn = true;
    }

    protected override void Awake()
    {
        toggleGroup ??= GetComponent<ToggleGroup>();
        if (toggleGroup is null)
        {
            Log.Error("The toggle group view " + Name + " has no toggle group.");
            return;
        }

        var found = new List<Toggle>();
        foreach (var child in toggleGroup.Transform.Children)
        {
            if (child.SceneObject.GetComponent<Toggle>() is { } toggle)
            {
                found.Add(toggle);
            }
        }

        toggles = [.. found];
        foreach (var toggle in toggles)
        {
            toggle.OnValueChanged.AddListener(Trigger);
        }

        OnToggleChange += static index => Log.Debug(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        foreach (var toggle in toggles)
        {
            toggle.OnValueChanged.RemoveListener(Trigger);
        }
    }

    private void Trigger(bool value)
    {
        if (value)
        {
            OnToggleChange?.Invoke(GetActiveToggleIndex());
        }
    }
}
