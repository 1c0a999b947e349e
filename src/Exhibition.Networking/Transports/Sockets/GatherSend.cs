using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Exhibition.Networking.Transports.Sockets;

/// <summary>
/// One non-blocking write of a frame header and a frame's pieces, straight from their buffers, with the system's
/// gather call (sendmsg on Linux). It writes what the socket takes now and never waits.
/// </summary>
internal static unsafe partial class GatherSend
{
    /// <summary>At most this many pieces go in one call; a frame of more is written in several.</summary>
    public const int MaxPieces = 64;

    private const int DontWait = 0x40;
    private const int NoSignal = 0x4000;
    private const int Interrupted = 4;
    private const int WouldBlock = 11;

    /// <summary>Whether the gather call is there (64-bit Linux); elsewhere the transports copy frames as before.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>
    /// Writes <paramref name="header"/> then the frame's pieces from <paramref name="skip"/> bytes in; the bytes the
    /// socket took (0 when it takes nothing now), or -1 when the connection is broken.
    /// </summary>
    public static long Send(Socket socket, ReadOnlySpan<byte> header, SharedFrames frames, int frame, long skip)
    {
        var pieces = frames.PiecesOf(frame);
        var vectors = stackalloc IoVector[MaxPieces + 1];

        // The pieces lie in a few buffers (the tick's shared block and its own headers): each is pinned once.
        const int MaxBuffers = 4;
        var handles = stackalloc GCHandle[MaxBuffers];
        var buffers = default(PinnedBuffers);
        var count = 0;
        var pinned = 0;
        fixed (byte* head = header)
        {
            try
            {
                if (skip < header.Length)
                {
                    vectors[count++] = new IoVector(head + skip, header.Length - (int)skip);
                    skip = 0;
                }
                else
                {
                    skip -= header.Length;
                }

                foreach (var piece in pieces)
                {
                    if (skip >= piece.Length)
                    {
                        skip -= piece.Length;
                        continue;
                    }

                    var slot = ((ReadOnlySpan<byte[]?>)buffers)[..pinned].IndexOf(piece.Buffer);
                    if (slot < 0)
                    {
                        if (count == MaxPieces + 1 || pinned == MaxBuffers)
                        {
                            break;
                        }

                        slot = pinned++;
                        buffers[slot] = piece.Buffer;
                        handles[slot] = GCHandle.Alloc(piece.Buffer, GCHandleType.Pinned);
                    }
                    else if (count == MaxPieces + 1)
                    {
                        break;
                    }

                    var start = (byte*)handles[slot].AddrOfPinnedObject() + piece.Offset + skip;
                    vectors[count++] = new IoVector(start, piece.Length - (int)skip);
                    skip = 0;
                }

                return Write(socket, vectors, count);
            }
            finally
            {
                for (var i = 0; i < pinned; i++)
                {
                    handles[i].Free();
                }
            }
        }
    }

    /// <summary>Writes <paramref name="header"/> then <paramref name="body"/>, from <paramref name="skip"/> bytes in, the same way.</summary>
    public static long Send(Socket socket, ReadOnlySpan<byte> header, ReadOnlySpan<byte> body, long skip)
    {
        fixed (byte* head = header, start = body)
        {
            var vectors = stackalloc IoVector[2];
            var count = 0;
            if (skip < header.Length)
            {
                vectors[count++] = new IoVector(head + skip, header.Length - (int)skip);
                skip = 0;
            }
            else
            {
                skip -= header.Length;
            }

            if (skip < body.Length)
            {
                vectors[count++] = new IoVector(start + skip, body.Length - (int)skip);
            }

            return count == 0 ? 0 : Write(socket, vectors, count);
        }
    }

    private static long Write(Socket socket, IoVector* vectors, int count)
    {
        var handle = socket.SafeHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var message = new MessageHeader { Vectors = vectors, VectorCount = (nuint)count };
            while (true)
            {
                var written = SendMessage((int)handle.DangerousGetHandle(), &message, DontWait | NoSignal);
                if (written >= 0)
                {
                    return written;
                }

                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted)
                {
                    continue;
                }

                return error == WouldBlock ? 0 : -1;
            }
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "sendmsg", SetLastError = true)]
    private static partial nint SendMessage(int socket, MessageHeader* message, int flags);

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct PinnedBuffers
    {
        private byte[]? first;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct IoVector(byte* start, long length)
    {
        public readonly byte* Start = start;
        public readonly nuint Length = (nuint)length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public void* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }
}
