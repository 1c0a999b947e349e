namespace Exhibition.Networking.Transports;

/// <summary>A slice of one of the buffers a <see cref="SharedFrames"/> holds.</summary>
public readonly record struct FramePiece(byte[] Buffer, int Offset, int Length)
{
    public ReadOnlySpan<byte> Span => Buffer.AsSpan(Offset, Length);
}

/// <summary>
/// The frames of one server tick for all its connections, each given as pieces of a few buffers built once for the
/// tick (the relayed samples every receiver shares, and the headers and batches that are each receiver's own). A
/// transport sends a frame's pieces in order as one frame, without copying them together. The buffers stay unchanged
/// while anyone holds the frames: a transport that keeps a frame for later calls <see cref="Retain"/> and
/// <see cref="Release"/>s it once the pieces are sent or copied away; the last release hands the frames back to their
/// owner for the next tick.
/// </summary>
public sealed class SharedFrames
{
    private readonly Action<SharedFrames>? returned;
    private FramePiece[] pieces = new FramePiece[256];
    private int[] sources = new int[256];
    private (int First, int Count, int Length)[] frames = new (int, int, int)[64];
    private int pieceCount;
    private int frameCount;
    private int holders;

    public SharedFrames(Action<SharedFrames>? returned = null) => this.returned = returned;

    public int FrameCount => frameCount;

    /// <summary>Holders now: the owner while it builds and sends, and every transport that queued a frame.</summary>
    public int Holders => Volatile.Read(ref holders);

    public int FrameLength(int frame) => frames[frame].Length;

    public ReadOnlySpan<FramePiece> PiecesOf(int frame) => pieces.AsSpan(frames[frame].First, frames[frame].Count);

    /// <summary>Copies the frame's pieces one after the other into <paramref name="destination"/>.</summary>
    public void CopyTo(int frame, Span<byte> destination)
    {
        var at = 0;
        foreach (var piece in PiecesOf(frame))
        {
            piece.Span.CopyTo(destination[at..]);
            at += piece.Length;
        }
    }

    public void Retain() => Interlocked.Increment(ref holders);

    public void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0)
        {
            returned?.Invoke(this);
        }
    }

    /// <summary>Starts a new tick: no frames, one holder (the caller).</summary>
    internal void Begin()
    {
        pieceCount = 0;
        frameCount = 0;
        Volatile.Write(ref holders, 1);
    }

    internal int PieceCount => pieceCount;

    /// <summary>Adds a piece of buffer <paramref name="source"/> (its index among the buffers <see cref="Seal"/> gets) to the frame being built.</summary>
    internal void AddPiece(int source, int offset, int length)
    {
        if (length <= 0)
        {
            return;
        }

        if (pieceCount == pieces.Length)
        {
            Array.Resize(ref pieces, pieces.Length * 2);
            Array.Resize(ref sources, pieces.Length);
        }

        sources[pieceCount] = source;
        pieces[pieceCount++] = new FramePiece([], offset, length);
    }

    /// <summary>Closes the pieces added since <paramref name="firstPiece"/> into a frame; its index, or -1 when it is empty.</summary>
    internal int EndFrame(int firstPiece)
    {
        var count = pieceCount - firstPiece;
        if (count <= 0)
        {
            return -1;
        }

        var length = 0;
        for (var i = firstPiece; i < pieceCount; i++)
        {
            length += pieces[i].Length;
        }

        if (frameCount == frames.Length)
        {
            Array.Resize(ref frames, frames.Length * 2);
        }

        frames[frameCount] = (firstPiece, count, length);
        return frameCount++;
    }

    /// <summary>Points every piece at its buffer, once they are all written (a buffer may have grown while the tick was built).</summary>
    internal void Seal(byte[] first, byte[] second)
    {
        for (var i = 0; i < pieceCount; i++)
        {
            pieces[i] = pieces[i] with { Buffer = sources[i] == 0 ? first : second };
        }
    }
}
