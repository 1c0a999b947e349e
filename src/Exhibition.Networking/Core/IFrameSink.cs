namespace Exhibition.Networking.Core;

/// <summary>Where a connection's finished frames go: one transport connection.</summary>
internal interface IFrameSink
{
    void SendFrame(ReadOnlySpan<byte> frame);

    /// <summary>Closes after the frames already sent have gone out.</summary>
    void Close();

    /// <summary>Closes at once.</summary>
    void Abort();
}
