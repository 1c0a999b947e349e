namespace Exhibition.Config;

/// <summary>Which program this build is; everything that is not <see cref="Server"/> is a client build.</summary>
public enum BuildType
{
    Server = 0,
    Client = 1,
    Admin = 2,
}

/// <summary>A user's role.</summary>
public enum ClientType
{
    Admin = 1,
    Client = 2,
    Assistant = 3,
}

public enum TranporterType
{
    WebSocket = 0,
    Tcp = 1,
    SimpleWebSocket = 2,
}
