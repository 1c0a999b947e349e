namespace Exhibition.Engine.Platform;

/// <summary>Where the program runs; hosted platforms embed the client in a native host.</summary>
public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
    Browser = 3,
}
