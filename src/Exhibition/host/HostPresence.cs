namespace Exhibition.Host;

/// <summary>
/// Whether a native host (or the development mock of one) runs this client. Without one, the pictures and
/// pages the hall would hand to the host are shown by the client itself.
/// </summary>
public sealed record HostPresence(bool HasHost);
