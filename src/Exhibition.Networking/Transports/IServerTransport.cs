namespace Exhibition.Networking.Transports;

/// <summary>The listening side of a transport. Frames are whole batches; the transport keeps their boundaries.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The port actually listened on (the chosen one when started on port 0).</summary>
    int LocalPort { get; }

    /// <summary>Starts listening; fails with an exception when the port cannot be bound.</summary>
    void Start(ITransportEvents events);

    /// <summary>Queues one frame for the connection; unknown or closed connections are ignored.</summary>
    void Send(int connectionId, ReadOnlySpan<byte> frame);

    /// <summary>
    /// Queues one of a tick's shared frames for the connection, after what was queued before. A transport that sends
    /// it later holds <paramref name="frames"/> (<see cref="SharedFrames.Retain"/>) until its pieces are sent or copied.
    /// </summary>
    void Send(int connectionId, SharedFrames frames, int frame);

    /// <summary>
    /// The calling thread is about to queue frames for many connections (a tick): the transport may hold its writers
    /// back until <see cref="EndSends"/>, so they start on all of them at once.
    /// </summary>
    void BeginSends();

    /// <summary>Ends what <see cref="BeginSends"/> began: what the calling thread queued since goes out.</summary>
    void EndSends();

    /// <summary>Closes the connection once the frames queued before this call have been sent.</summary>
    void Disconnect(int connectionId);

    /// <summary>Closes the connection at once, dropping what is queued.</summary>
    void Abort(int connectionId);

    /// <summary>Stops listening and closes every connection.</summary>
    void Stop();
}
