using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Exhibition.Networking.Core;

namespace Exhibition.Networking.Serialization;

/// <summary>
/// Writes the wire's primitive forms into a growing buffer. Multi-byte fixed values are little-endian.
/// Take one from a <see cref="NetworkWriterPool"/> and dispose it to give it back; a pooled writer
/// allocates nothing once its buffer has grown to the largest message it carries.
/// </summary>
public sealed class NetworkWriter : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] buffer;
    private int position;

    public NetworkWriter(int initialCapacity = 1024) => buffer = new byte[Math.Max(16, initialCapacity)];

    /// <summary>Bytes written so far.</summary>
    public int Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            position = value;
        }
    }

    internal NetworkWriterPool? Pool { get; set; }

    internal int Capacity => buffer.Length;

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);

    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, position);

    public ArraySegment<byte> ToArraySegment() => new(buffer, 0, position);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => position = 0;

    public void WriteByte(byte value)
    {
        EnsureCapacity(position + 1);
        buffer[position++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value)
    {
        EnsureCapacity(position + 2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position), value);
        position += 2;
    }

    /// <summary>The fixed integer form: 4 bytes, two's complement, little-endian.</summary>
    public void WriteInt(int value)
    {
        EnsureCapacity(position + 4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(position), value);
        position += 4;
    }

    public void WriteUInt(uint value)
    {
        EnsureCapacity(position + 4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(position), value);
        position += 4;
    }

    public void WriteFloat(float value)
    {
        EnsureCapacity(position + 4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(position), value);
        position += 4;
    }

    public void WriteDouble(double value)
    {
        EnsureCapacity(position + 8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(position), value);
        position += 8;
    }

    /// <summary>The packed integer form: zig-zag to unsigned, then the variable-length unsigned form.</summary>
    public void WritePackedInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    /// <summary>
    /// The variable-length unsigned form: up to 240 in one byte, up to 2287 in two, up to 67823 in three,
    /// then a lead byte 250 .. 255 followed by 3 .. 8 little-endian value bytes.
    /// </summary>
    public void WriteVarUInt(ulong value)
    {
        EnsureCapacity(position + 9);
        var span = buffer.AsSpan(position);
        if (value <= 240)
        {
            span[0] = (byte)value;
            position += 1;
        }
        else if (value <= 2287)
        {
            span[0] = (byte)(((value - 240) >> 8) + 241);
            span[1] = (byte)((value - 240) & 0xFF);
            position += 2;
        }
        else if (value <= 67823)
        {
            span[0] = 249;
            span[1] = (byte)((value - 2288) >> 8);
            span[2] = (byte)((value - 2288) & 0xFF);
            position += 3;
        }
        else
        {
            var bytes = value < 1UL << 24 ? 3 : value < 1UL << 32 ? 4 : value < 1UL << 40 ? 5 : value < 1UL << 48 ? 6 : value < 1UL << 56 ? 7 : 8;
            span[0] = (byte)(247 + bytes);
            for (var i = 0; i < bytes; i++)
            {
                span[1 + i] = (byte)(value >> (8 * i));
            }

            position += 1 + bytes;
        }
    }

    /// <summary>
    /// A null string is the 16-bit value 0; otherwise n + 1 followed by the n UTF-8 bytes, n below 32768.
    /// A longer text fails with <see cref="NetworkWriteException"/>.
    /// </summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteUShort(0);
            return;
        }

        // The UTF-8 form is at most three bytes per UTF-16 unit; measure exactly only when that could exceed the limit.
        var byteCount = value.Length * 3 < NetworkLimits.MaxStringBytes ? -1 : Utf8.GetByteCount(value);
        if (byteCount >= NetworkLimits.MaxStringBytes)
        {
            throw new NetworkWriteException("A string of " + byteCount + " UTF-8 bytes is too long; the limit is " + (NetworkLimits.MaxStringBytes - 1) + ".");
        }

        EnsureCapacity(position + 2 + (byteCount >= 0 ? byteCount : value.Length * 3));
        var written = Utf8.GetBytes(value, buffer.AsSpan(position + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position), (ushort)(written + 1));
        position += 2 + written;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        EnsureCapacity(position + bytes.Length);
        bytes.CopyTo(buffer.AsSpan(position));
        position += bytes.Length;
    }

    /// <summary>A byte block: its length + 1 as a variable-length unsigned value (0 for null), then the bytes.</summary>
    public void WriteBytesAndSize(byte[]? bytes)
    {
        if (bytes is null)
        {
            WriteVarUInt(0);
            return;
        }

        WriteBytesAndSize(bytes.AsSpan());
    }

    public void WriteBytesAndSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > NetworkLimits.MaxArrayLength)
        {
            throw new NetworkWriteException("A block of " + bytes.Length + " bytes is too long; the limit is " + NetworkLimits.MaxArrayLength + ".");
        }

        WriteVarUInt((ulong)bytes.Length + 1);
        WriteBytes(bytes);
    }

    public void WriteVector3(Vector3 value)
    {
        EnsureCapacity(position + 12);
        var span = buffer.AsSpan(position);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        position += 12;
    }

    public void WriteQuaternion(Quaternion value)
    {
        EnsureCapacity(position + 16);
        var span = buffer.AsSpan(position);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], value.W);
        position += 16;
    }

    /// <summary>A networked-object reference: the object's network id as a variable-length unsigned value, 0 for none.</summary>
    public void WriteNetworkIdentity(NetworkIdentity? identity) => WriteVarUInt(identity?.NetId ?? 0);

    public void Dispose()
    {
        Pool?.Return(this);
    }

    /// <summary>Leaves room for <paramref name="count"/> bytes and returns them for the caller to fill.</summary>
    internal Span<byte> Reserve(int count)
    {
        EnsureCapacity(position + count);
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    internal Span<byte> SpanAt(int offset, int count) => buffer.AsSpan(offset, count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureCapacity(int required)
    {
        if (required > buffer.Length)
        {
            Grow(required);
        }
    }

    private void Grow(int required)
    {
        var size = Math.Max(required, buffer.Length * 2);
        Array.Resize(ref buffer, size);
    }
}
