namespace Exhibition.Config;

/// <summary>The floor presets and network presets, and which floor preset is selected now.</summary>
public sealed class ProjectRuntimeSetting
{
    public int settingIndex;
    public Setting[] settings = [];
    public NetworkSettings[] NetworkPresets = [];

    public Setting setting => settings[settingIndex];

    public NetworkSettings networkSetting => NetworkPresets[setting.networkSettingIndex];

    public string floorName => setting.name;

    public string domain => setting.domain;

    public int floorNumber => setting.floorNumber;

    /// <summary>Selects a floor preset, clamped into the table.</summary>
    public void SetSetting(int presetId) => settingIndex = Math.Clamp(presetId, 0, Math.Max(0, settings.Length - 1));
}
