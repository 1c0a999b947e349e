/*
 * Checks that a toggle group keeps at most one toggle on, or exactly one when switching off is not
 * allowed, and which listeners hear about it. Group builds a row of toggles that write
 * "index:state" to a shared log. Where the log matters, tests first step a frame, so the group can
 * settle its initial state, and clear the log before acting.
 */
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class ToggleGroupTests
{
    [Fact]
    public void Turning_one_on_turns_the_others_off_with_notifications()
    {
        var (ui, _, toggles, log) = Group(allowSwitchOff: false, 3);
        ui.Step();
        log.Clear();

        // x 150 falls on toggle 1, which spans 100 to 200. The log also fixes the order: the old
        // toggle reports off before the new one reports on.
        ui.Click(150, 20);

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(["0:False", "1:True"], log);
    }

    [Fact]
    public void Without_switch_off_the_last_toggle_on_stays_on_silently()
    {
        var (ui, _, toggles, log) = Group(allowSwitchOff: false, 2);
        ui.Step();
        log.Clear();

        ui.Click(50, 20);

        Assert.True(toggles[0].IsOn);
        Assert.Empty(log);
    }

    [Fact]
    public void With_switch_off_all_can_be_off()
    {
        var (ui, group, toggles, _) = Group(allowSwitchOff: true, 2);
        // Toggle 1 is switched on first, so the click turns it off and leaves none on.
        toggles[1].IsOn = true;
        ui.Step();

        ui.Click(150, 20);

        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_group_without_switch_off_starts_with_exactly_one_on()
    {
        var (ui, group, toggles, _) = Group(allowSwitchOff: false, 3);

        // No toggle is set on beforehand; the first frame makes the group pick the first one.
        ui.Step();

        Assert.Same(toggles[0], group.GetFirstActiveToggle());
        Assert.Single(group.ActiveToggles());
    }

    [Fact]
    public void All_off_without_notifications_leaves_every_listener_quiet()
    {
        var (ui, group, toggles, log) = Group(allowSwitchOff: false, 2);
        ui.Step();
        log.Clear();

        group.SetAllTogglesOff(sendCallback: false);
        // No frame runs after the group is cleared, so the assertions see just these two calls.
        toggles[1].SetIsOnWithoutNotify(true);

        Assert.Equal([false, true], toggles.Select(t => t.IsOn));
        Assert.Empty(log);
    }

    [Fact]
    public void The_check_mark_shows_only_while_on()
    {
        var (ui, _, toggles, _) = Group(allowSwitchOff: true, 1);
        var check = toggles[0].SceneObject.CreateChild("check").AddComponent<Image>();
        toggles[0].Graphic = check;
        ui.Step();
        Assert.Equal(0, check.EffectiveColor.A);

        // The change shows at once, without a frame in between.
        toggles[0].IsOn = true;

        Assert.Equal(1, check.EffectiveColor.A);
    }

    /// <summary>Toggles 100 wide side by side at the bottom left, in one group.</summary>
    private static (UiTestWorld Ui, ToggleGroup Group, Toggle[] Toggles, List<string> Log) Group(bool allowSwitchOff, int count)
    {
        var ui = new UiTestWorld();
        var holder = ui.Box("group", 0, 0, 100 * count, 40);
        var group = holder.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            // The listener needs its own copy, because a lambda captures the loop variable itself,
            // which would equal count by the time a toggle changes.
            var index = i;
            var toggle = ui.Box<Image>("toggle" + i, 100 * i, 0, 100, 40, holder.Transform).SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            // Listening starts after the toggle has joined the group, so its own joining cannot
            // reach the log.
            toggle.OnValueChanged.AddListener(on => log.Add(index + ":" + on));
            toggles[i] = toggle;
        }

        return (ui, group, toggles, log);
    }
}
