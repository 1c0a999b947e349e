using Exhibition.App;
using Exhibition.Config;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Net;

/// <summary>
/// A floor change under way: which floor the visitor left. Two visitors can both pass the capacity check for the
/// last place; the other floor's connection limit decides, and the one it refuses is taken back to the floor he
/// left and told it is full, instead of landing on the error screen.
/// </summary>
public sealed class FloorArrival(ProjectRuntimeSetting runtimeSetting, INativeSender nativeSender, Wrapper<NotifcationController> notifications)
{
    private int? leftPreset;
    private bool returning;

    /// <summary>Connecting to another floor, not arrived yet.</summary>
    public bool IsArriving => leftPreset is not null;

    /// <summary>The visitor leaves the floor of this preset for another.</summary>
    public void Leaving(int presetIndex)
    {
        leftPreset = presetIndex;
        returning = false;
    }

    /// <summary>The connection is up: arrived (or back).</summary>
    public void Connected()
    {
        leftPreset = null;
        if (returning)
        {
            returning = false;
            notifications.value?.OpenOkNotification(StageSceneManager.FloorIsFullTitle, StageSceneManager.FloorIsFullMessage, null);
        }
    }

    /// <summary>
    /// The connection ended before the visitor arrived: the preset of the floor he left is selected again and
    /// <paramref name="reconnect"/> is given its network settings. False when no floor change is under way.
    /// </summary>
    public bool Refused(Action<NetworkSettings> reconnect)
    {
        ArgumentNullException.ThrowIfNull(reconnect);
        if (leftPreset is not { } back)
        {
            return false;
        }

        leftPreset = null;
        returning = true;
        runtimeSetting.SetSetting(back);
        nativeSender.SetFloor(runtimeSetting.floorNumber);
        reconnect(runtimeSetting.networkSetting);
        return true;
    }
}
