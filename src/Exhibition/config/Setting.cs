namespace Exhibition.Config;

/// <summary>A floor preset: the floor's name, back end host, API version (its number) and game server preset.</summary>
public sealed class Setting
{
    public string name = string.Empty;
    public int networkSettingIndex;
    public string domain = string.Empty;
    public int floorNumber;
}
