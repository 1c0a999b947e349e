namespace Exhibition.Engine.Platform;

public static class RuntimePlatformExtensions
{
    /// <summary>Browser, Android and iOS: the client runs inside a host that signs the user in, on a touch screen.</summary>
    public static bool IsHosted(this RuntimePlatform platform) => platform is RuntimePlatform.Browser or RuntimePlatform.Android or RuntimePlatform.IOS;
}
