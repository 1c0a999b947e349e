using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Core;

/// <summary>Where a connection's finished frames go: one transport connection.</summary>
internal interface IFrameSink
{
    void SendFrame(ReadOnlySpan<byte> frame);

    /// <summary>Sends one frame of a tick's shared frames.</summary>
    void SendShared(SharedFrames frames, int frame);

    /// <summary>Closes after the frames already sent have gone out.</summary>
    void Close();

    /// <summary>Closes at once.</summary>
    void Abort();
}
