namespace Exhibition.Host;

/// <summary>The lines the desktop and mock senders log for host calls nobody answers here; each is followed by the argument.</summary>
public static class HostCallLogTexts
{
    public const string OnOpenStand = "on open stand : ";
    public const string OpenBanner = "opening banner : ";
    public const string OpenBoothImage = "opening booth image id : ";
    public const string OpenBoothVideo = "opening booth video id : ";
    public const string OpenChat = "open chat with user : ";
    public const string OpenImage = "open image : ";
    public const string OpenVideo = "playing video : ";
    public const string EnterRoom = "enter chat room : ";
    public const string ExitRoom = "exit chat room : ";
    public const string EnterBoothRoom = "enter booth chat room : ";
    public const string ExitBoothRoom = "exit booth chat room : ";
    public const string OpenBoothProduct = "open booth product : ";
    public const string SetFloor = "Setting floor : ";
}
