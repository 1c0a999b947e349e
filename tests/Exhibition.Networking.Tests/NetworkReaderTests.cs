/*
 * Checks that NetworkReader turns damaged input into a NetworkReadException and returns what
 * NetworkWriter wrote. Faults pairs byte arrays with the read that must fail on them, one test
 * covers the longest string allowed, and the last writes a run of values and reads them back in
 * the same order.
 */
using System.Numerics;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

public sealed class NetworkReaderTests
{
    /// <summary>
    /// Each row is a label, the bytes and the read that must fail. Some miss by one byte: an int
    /// needs 4 and gets 3, a vector needs 12 and gets 11. Others announce too much, such as a count
    /// of 10 with two bytes left.
    /// </summary>
    public static TheoryData<string, byte[], Action<NetworkReader>> Faults => new()
    {
        { "int cut short", [1, 2, 3], r => r.ReadInt() },
        { "string length above the limit", [0x02, 0x80], r => r.ReadString() },
        { "string shorter than its length", [5, 0, (byte)'a'], r => r.ReadString() },
        { "string not utf-8", [2, 0, 0xFF], r => r.ReadString() },
        { "two-byte form cut short", [241], r => r.ReadVarUInt() },
        { "packed integer beyond 32 bits", [252, 0, 0, 0, 0, 1], r => r.ReadPackedInt() },
        { "block beyond the array limit", [251, 0, 0, 2, 0], r => r.ReadBytesAndSize() },
        { "count beyond what is left", [10, 1, 2], r => r.ReadCount(minimumElementBytes: 1) },
        { "vector cut short", new byte[11], r => r.ReadVector3() },
        { "empty", [], r => r.ReadByte() },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Short_and_over_long_values_fail_with_a_read_error(string _, byte[] bytes, Action<NetworkReader> read)
    {
        Assert.Throws<NetworkReadException>(() => read(new NetworkReader(bytes)));
    }

    [Fact]
    public void A_string_length_of_exactly_the_limit_is_the_longest_readable()
    {
        // The two-byte prefix, low byte first, reads 0x8000 = 32768 and counts one more than the
        // bytes of text that follow, hence the minus one.
        var bytes = new byte[2 + NetworkLimits.MaxStringBytes - 1];
        bytes[0] = 0x00;
        bytes[1] = 0x80;
        bytes.AsSpan(2).Fill((byte)'x');

        Assert.Equal(NetworkLimits.MaxStringBytes - 1, new NetworkReader(bytes).ReadString()!.Length);
    }

    [Fact]
    public void Every_primitive_reads_back_what_was_written()
    {
        var writer = new NetworkWriter(16);
        writer.WriteInt(int.MinValue);
        writer.WriteUInt(uint.MaxValue);
        writer.WriteFloat(-1.5f);
        writer.WriteDouble(Math.PI);
        writer.WriteVector3(new Vector3(1, -2, 3.25f));
        writer.WriteQuaternion(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        writer.WriteBytesAndSize([9, 8, 7]);
        // The cast gives the null a byte array type. It must come back as null, so a missing block
        // stays distinct from an empty one.
        writer.WriteBytesAndSize((byte[]?)null);
        writer.WritePackedInt(-77777);
        writer.WriteNetworkIdentity(null);

        var reader = new NetworkReader(writer.ToArray());
        Assert.Equal(int.MinValue, reader.ReadInt());
        Assert.Equal(uint.MaxValue, reader.ReadUInt());
        Assert.Equal(-1.5f, reader.ReadFloat());
        Assert.Equal(Math.PI, reader.ReadDouble());
        Assert.Equal(new Vector3(1, -2, 3.25f), reader.ReadVector3());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), reader.ReadQuaternion());
        Assert.Equal(new byte[] { 9, 8, 7 }, reader.ReadBytesAndSize());
        Assert.Null(reader.ReadBytesAndSize());
        Assert.Equal(-77777, reader.ReadPackedInt());
        Assert.Null(reader.ReadNetworkIdentity());
        // A read that took too few or too many bytes at the end would show here even if the values
        // matched.
        Assert.Equal(0, reader.Remaining);
    }
}
