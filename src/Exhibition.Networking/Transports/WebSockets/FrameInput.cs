using System.Runtime.CompilerServices;

namespace Exhibition.Networking.Transports.WebSockets;

/// <summary>
/// Reads exact byte counts from a stream through a buffer of its own, so a frame's small header does not cost
/// a read call of its own. Large payloads that do not fit the buffer are read straight into their destination.
/// </summary>
internal sealed class FrameInput(Stream stream, int bufferBytes = 16 * 1024)
{
    private readonly byte[] buffer = new byte[bufferBytes];
    private int start;
    private int end;

    /// <summary>Fills <paramref name="destination"/> completely; <see cref="EndOfStreamException"/> when the stream ends first.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ReadExactlyAsync(Memory<byte> destination, CancellationToken token)
    {
        var buffered = Math.Min(end - start, destination.Length);
        buffer.AsSpan(start, buffered).CopyTo(destination.Span);
        start += buffered;
        destination = destination[buffered..];
        while (destination.Length > 0)
        {
            if (destination.Length >= buffer.Length)
            {
                await stream.ReadExactlyAsync(destination, token).ConfigureAwait(false);
                return;
            }

            start = 0;
            end = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (end == 0)
            {
                throw new EndOfStreamException();
            }

            var take = Math.Min(end, destination.Length);
            buffer.AsSpan(0, take).CopyTo(destination.Span);
            start = take;
            destination = destination[take..];
        }
    }

    /// <summary>Reads and discards until the stream ends or <paramref name="token"/> fires.</summary>
    public async Task DrainAsync(CancellationToken token)
    {
        start = end = 0;
        while (await stream.ReadAsync(buffer, token).ConfigureAwait(false) > 0)
        {
        }
    }
}
