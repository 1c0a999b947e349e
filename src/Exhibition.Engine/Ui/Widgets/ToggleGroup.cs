using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Whether all toggles may be off at once.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The registered (enabled) toggles, in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => toggles.Find(t => t.IsOn);

    /// <summary>Turns every toggle off, even without switch-off allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allowed = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var toggle in toggles.ToArray())
            {
                if (sendCallback)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = allowed;
        }
    }

    /// <summary>Turns every other toggle off because <paramref name="toggle"/> came on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        var allowed = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var other in toggles.ToArray())
            {
                if (other == toggle)
                {
                    continue;
                }

                if (sendCallback)
                {
                    other.IsOn = false;
                }
                else
                {
                    other.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = allowed;
        }
    }

    internal bool AnyOtherToggleOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.IsOn);

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Without switch-off, the first toggle comes on when none is; with several on, only the first stays on.</summary>
    protected internal override void Start()
    {
        var first = GetFirstActiveToggle();
        if (first is not null)
        {
            NotifyToggleOn(first);
        }
        else if (!AllowSwitchOff && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
        }
    }
}
