namespace Exhibition.Config;

/// <summary>Build-wide switches: which program this is, which services are mocks, window size, walking speeds.</summary>
public sealed class Constants
{
    public BuildType buildType = BuildType.Server;
    public int defaultRuntimeSettings;
    public bool enableAuthentication;
    public bool displayFps = true;
    public Int2 screenSize = new(960, 540);
    public bool mockNative = true;
    public bool mockWebRequest = true;
    public bool loadTest;

    /// <summary>The time zone of the back end's meeting times (an IANA or Windows id); empty for the machine's own.</summary>
    public string exhibitionTimeZone = string.Empty;

    // Character Settings
    public float moveSpeed = 4f;
    public float turnSpeed = 60f;

    public BuildType BuildType => buildType;

    public int DefaultRuntimeSettings => defaultRuntimeSettings;

    public Int2 ScreenSize => screenSize;

    public bool DisplayFps => displayFps;

    public bool MockNative => mockNative;

    public bool MockWebRequest => mockWebRequest;

    public bool EnableAuthentication => enableAuthentication;

    public bool LoadTest => loadTest;

    public bool IsServer => buildType == BuildType.Server;
}
