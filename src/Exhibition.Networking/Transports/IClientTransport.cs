namespace Exhibition.Networking.Transports;

/// <summary>The connecting side of a transport. Its single connection reports with id 0.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting to <paramref name="address"/>; the outcome arrives through <paramref name="events"/>.</summary>
    void Connect(string address, ITransportEvents events);

    void Send(ReadOnlySpan<byte> frame);

    /// <summary>Closes the connection once the frames queued before this call have been sent.</summary>
    void Disconnect();
}
