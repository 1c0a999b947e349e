namespace Exhibition.Networking.Transports.WebSockets;

/// <summary>The close status codes this listener sends, and which codes a peer may send.</summary>
internal static class WebSocketCloseCode
{
    public const ushort Normal = 1000;
    public const ushort GoingAway = 1001;
    public const ushort ProtocolError = 1002;
    public const ushort UnsupportedData = 1003;
    public const ushort InvalidPayload = 1007;
    public const ushort TooBig = 1009;

    /// <summary>
    /// Codes a peer may put in a Close frame: the defined ones (1004, 1005, 1006 and 1015 are never sent on the
    /// wire), the registered 1012 to 1014, and the ranges for libraries and applications.
    /// </summary>
    public static bool IsValidReceived(int code) => code is (>= 1000 and <= 1003) or (>= 1007 and <= 1014) or (>= 3000 and <= 4999);
}
