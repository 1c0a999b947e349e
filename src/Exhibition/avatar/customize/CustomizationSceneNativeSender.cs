using System.Globalization;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Host;

namespace Exhibition.Avatar;

/// <summary>
/// What the host's messages do while the customization scene runs: a floor change saves the look and connects to
/// that floor; the floor is the selected preset's; everything else is ignored. It registers itself with the
/// bridge when created and is withdrawn when its scene unloads.
/// </summary>
public sealed class CustomizationSceneNativeSender : INativeReceiver
{
    private readonly Lazy<CustomizeSceneManager> sceneManager;
    private readonly ProjectRuntimeSetting runtimeSetting;

    public CustomizationSceneNativeSender(MainNativeReceiver bridge, Lazy<CustomizeSceneManager> sceneManager, ProjectRuntimeSetting runtimeSetting, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        this.sceneManager = sceneManager;
        this.runtimeSetting = runtimeSetting;
        bridge.SetNativeReceiver(this, scene);
    }

    public void receivedNotification(string json)
    {
    }

    public void TeleportToMeeting(string meetingID)
    {
    }

    public void ChangeAvatar()
    {
    }

    /// <exception cref="FormatException">The floor is not a decimal integer; the bridge reports it and carries on.</exception>
    public void ChangeFloor(string id) => sceneManager.Value.ChangeFloor(int.Parse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    public int GetFloor() => runtimeSetting.floorNumber;
}
