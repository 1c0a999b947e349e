/*
 * Decodes the byte forms that NetworkWriter produces by moving one cursor forward over a borrowed
 * block of memory. Fixed-width reads check the space through Need, decode at the cursor and then
 * advance it, while counts, ids and most block lengths come through ReadVarUInt. Fields carry no
 * tags, so a caller must read them in the order they were written. SetBuffer starts a new block,
 * and Rewind lets a message scan ahead and then take the same bytes again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Exhibition.Networking.Core;

namespace Exhibition.Networking.Serialization;

/// <summary>
/// Reads the wire's primitive forms from a block of bytes. Every read checks what is left and every
/// length against <see cref="NetworkLimits"/>; a short or over-long value throws <see cref="NetworkReadException"/>
/// and the layer drops the message.
/// </summary>
public sealed class NetworkReader
{
    /// <summary>
    /// Strict decoding makes malformed bytes raise an exception, which ReadString converts, instead
    /// of turning into replacement characters.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private ReadOnlyMemory<byte> memory;
    /// <summary>
    /// Stays within 0 .. memory.Length, because it advances only after Need has passed.
    /// </summary>
    private int position;

    public NetworkReader()
    {
    }

    public NetworkReader(ReadOnlyMemory<byte> bytes) => SetBuffer(bytes);

    public NetworkReader(byte[] bytes) => SetBuffer(bytes);

    public int Position => position;

    public int Length => memory.Length;

    public int Remaining => memory.Length - position;

    /// <summary>Turns network ids into the objects this side knows; without one every reference reads as none.</summary>
    public INetworkIdentityResolver? Resolver { get; set; }

    /// <summary>
    /// Keeps a view of the caller's memory, not a copy, and leaves Resolver as it was.
    /// </summary>
    public void SetBuffer(ReadOnlyMemory<byte> bytes)
    {
        memory = bytes;
        position = 0;
    }

    public byte ReadByte()
    {
        Need(1);
        return memory.Span[position++];
    }

    /// <summary>One byte: 0 is false, anything else true.</summary>
    public bool ReadBool() => ReadByte() != 0;

    public ushort ReadUShort()
    {
        Need(2);
        var value = BinaryPrimitives.ReadUInt16LittleEndian(memory.Span[position..]);
        position += 2;
        return value;
    }

    public int ReadInt()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(memory.Span[position..]);
        position += 4;
        return value;
    }

    public uint ReadUInt()
    {
        Need(4);
        var value = BinaryPrimitives.ReadUInt32LittleEndian(memory.Span[position..]);
        position += 4;
        return value;
    }

    public float ReadFloat()
    {
        Need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(memory.Span[position..]);
        position += 4;
        return value;
    }

    public double ReadDouble()
    {
        Need(8);
        var value = BinaryPrimitives.ReadDoubleLittleEndian(memory.Span[position..]);
        position += 8;
        return value;
    }

    /// <summary>
    /// Undoes the zig-zag form, where the low bit holds the sign: 4 gives 2, and 3 gives 1 ^ -1 =
    /// -2.
    /// </summary>
    public int ReadPackedInt()
    {
        var u = ReadVarUInt();
        if (u > uint.MaxValue)
        {
            throw new NetworkReadException("A packed integer does not fit in 32 bits.");
        }

        var value = (uint)u;
        return (int)(value >> 1) ^ -(int)(value & 1);
    }

    public ulong ReadVarUInt()
    {
        var lead = ReadByte();
        if (lead <= 240)
        {
            return lead;
        }

        if (lead <= 248)
        {
            // Leads 241 .. 248 supply the high part and one more byte the low part: 241, 10 gives
            // 250, and 248, 255 gives 2287.
            return 240 + ((ulong)(lead - 241) << 8) + ReadByte();
        }

        if (lead == 249)
        {
            Need(2);
            var span = memory.Span;
            // These two bytes are high byte first, unlike the longer forms below: 249, 1, 0 gives
            // 2288 + 256 = 2544.
            var value = 2288 + ((ulong)span[position] << 8) + span[position + 1];
            position += 2;
            return value;
        }

        // Leads 250 .. 255 announce 3 .. 8 value bytes, lowest first.
        var bytes = lead - 247;
        Need(bytes);
        var data = memory.Span.Slice(position, bytes);
        ulong result = 0;
        for (var i = 0; i < bytes; i++)
        {
            result |= (ulong)data[i] << (8 * i);
        }

        position += bytes;
        return result;
    }

    /// <summary>A variable-length unsigned value that must fit in 32 bits (counts, ids).</summary>
    public uint ReadVarUInt32()
    {
        var value = ReadVarUInt();
        return value <= uint.MaxValue ? (uint)value : throw new NetworkReadException("A 32-bit value is out of range.");
    }

    public string? ReadString()
    {
        // The prefix is the byte count plus one, so 0 means null and 1 means an empty string.
        var size = ReadUShort();
        if (size == 0)
        {
            return null;
        }

        // The prefix can hold up to 65535, but 32768 is the largest accepted, which stands for
        // 32767 bytes of text.
        if (size > NetworkLimits.MaxStringBytes)
        {
            throw new NetworkReadException("A string length of " + (size - 1) + " bytes is beyond the limit.");
        }

        var count = size - 1;
        Need(count);
        string text;
        try
        {
            text = Utf8.GetString(memory.Span.Slice(position, count));
        }
        catch (DecoderFallbackException)
        {
            throw new NetworkReadException("A string is not valid UTF-8.");
        }

        position += count;
        return text;
    }

    /// <summary>The next <paramref name="count"/> bytes, without copying; valid while the message is being handled.</summary>
    public ReadOnlySpan<byte> ReadSpan(int count)
    {
        // Need alone would let a negative count through, since the bytes left are never fewer than
        // that.
        if (count < 0)
        {
            throw new NetworkReadException("A negative length.");
        }

        Need(count);
        var span = memory.Span.Slice(position, count);
        position += count;
        return span;
    }

    /// <summary>Goes back to an earlier position of the same buffer.</summary>
    internal void Rewind(int offset)
    {
        // Only backward moves are allowed; a bad offset is a caller's mistake, not bad input,
        // hence the different exception type.
        if (offset < 0 || offset > position)
        {
            throw new ArgumentOutOfRangeException(nameof(offset));
        }

        position = offset;
    }

    /// <summary>
    /// The slice shares the reader's buffer, so it holds good only while those bytes stay
    /// unchanged.
    /// </summary>
    internal ReadOnlyMemory<byte> ReadMemory(int count)
    {
        Need(count);
        var slice = memory.Slice(position, count);
        position += count;
        return slice;
    }

    public byte[]? ReadBytesAndSize()
    {
        var size = ReadVarUInt();
        if (size == 0)
        {
            return null;
        }

        // Zero has already returned, so the unsigned subtraction cannot wrap; a size of 1 yields
        // an empty array, distinct from null.
        if (size - 1 > NetworkLimits.MaxArrayLength)
        {
            throw new NetworkReadException("A block of " + (size - 1) + " bytes is beyond the limit.");
        }

        return ReadSpan((int)(size - 1)).ToArray();
    }

    /// <summary>An element count, checked against the array limit and against what the message can still hold.</summary>
    public int ReadCount(int minimumElementBytes = 1)
    {
        var count = ReadVarUInt();
        // Testing the limit first keeps the product within a long. With 4-byte elements and 39
        // bytes left, a count of 10 is refused before the caller allocates for it.
        if (count > NetworkLimits.MaxArrayLength || (long)count * Math.Max(0, minimumElementBytes) > Remaining)
        {
            throw new NetworkReadException("An array of " + count + " elements is beyond the limit.");
        }

        return (int)count;
    }

    public Vector3 ReadVector3()
    {
        Need(12);
        var span = memory.Span[position..];
        var value = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
        position += 12;
        return value;
    }

    public Quaternion ReadQuaternion()
    {
        Need(16);
        var span = memory.Span[position..];
        var value = new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
        position += 16;
        return value;
    }

    /// <summary>A networked-object reference resolved to the object this side knows under that id, or null.</summary>
    public NetworkIdentity? ReadNetworkIdentity()
    {
        // Null comes back for id 0, for a missing resolver and for an id the resolver does not
        // find; ReadNetId keeps these cases apart.
        var netId = ReadVarUInt32();
        return netId == 0 ? null : Resolver?.Find(netId);
    }

    /// <summary>The raw id of a networked-object reference, 0 for none.</summary>
    public uint ReadNetId() => ReadVarUInt32();

    private void Need(int count)
    {
        // Subtracting from the length, rather than adding count to position, keeps a huge count
        // from overflowing past the check.
        if (memory.Length - position < count)
        {
            throw new NetworkReadException("The message is shorter than its fields: " + count + " more bytes needed, " + (memory.Length - position) + " left.");
        }
    }
}
