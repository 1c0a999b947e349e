/*
 * Pins down the exact bytes NetworkWriter produces and, for integers and strings, checks that
 * NetworkReader turns them back into the same value. The byte tables sit at the edges where the
 * encoding changes form, so a change to them is a change to the wire format. The last tests cover
 * the string limit and the reuse of pooled writers.
 */
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

public sealed class NetworkWriterTests
{
    /// <summary>
    /// Signed values are folded first, n to 2n and negative n to -2n - 1, so small magnitudes stay
    /// short either way; the result is then written as a variable-length unsigned. For example 121
    /// becomes 242, written as 241, 2, and -121 becomes 241, written as 241, 1.
    /// </summary>
    public static TheoryData<int, byte[]> PackedIntegers => new()
    {
        { 0, [0] },
        { -1, [1] },
        { 1, [2] },
        { 120, [240] },
        { 121, [241, 2] },
        { -121, [241, 1] },
        { 1143, [248, 254] },
        { -1144, [248, 255] },
        { 1144, [249, 0, 0] },
        { int.MaxValue, [251, 254, 255, 255, 255] },
        { int.MinValue, [251, 255, 255, 255, 255] },
    };

    /// <summary>
    /// Up to 240 the byte is the value. First bytes 241 to 248 mean 240 + 256 * (first - 241) +
    /// second, so 248, 255 is 2287. After 249 come two bytes added to 2288, up to 67823. From 250
    /// on, the value itself follows in 3 to 8 little-endian bytes.
    /// </summary>
    public static TheoryData<ulong, byte[]> VarUInts => new()
    {
        { 240, [240] },
        { 241, [241, 1] },
        { 2287, [248, 255] },
        { 2288, [249, 0, 0] },
        { 67823, [249, 255, 255] },
        { 67824, [250, 0xF0, 0x08, 0x01] },
        { (1UL << 24) - 1, [250, 255, 255, 255] },
        { 1UL << 24, [251, 0, 0, 0, 1] },
        { uint.MaxValue, [251, 255, 255, 255, 255] },
        { 1UL << 32, [252, 0, 0, 0, 0, 1] },
        { ulong.MaxValue, [255, 255, 255, 255, 255, 255, 255, 255, 255] },
    };

    [Theory]
    [MemberData(nameof(PackedIntegers))]
    public void Packed_integers_have_their_exact_bytes_and_read_back(int value, byte[] expected)
    {
        var writer = new NetworkWriter();
        writer.WritePackedInt(value);

        Assert.Equal(expected, writer.ToArray());
        Assert.Equal(value, new NetworkReader(writer.ToArray()).ReadPackedInt());
    }

    [Theory]
    [MemberData(nameof(VarUInts))]
    public void Variable_length_unsigned_values_switch_form_at_each_boundary(ulong value, byte[] expected)
    {
        var writer = new NetworkWriter();
        writer.WriteVarUInt(value);

        Assert.Equal(expected, writer.ToArray());
        var reader = new NetworkReader(writer.ToArray());
        Assert.Equal(value, reader.ReadVarUInt());
        // Nothing may be left over, or the next field in a message would be read from the wrong
        // place.
        Assert.Equal(0, reader.Remaining);
    }

    [Theory]
    [InlineData(null, new byte[] { 0, 0 })]
    [InlineData("", new byte[] { 1, 0 })]
    [InlineData("Hi", new byte[] { 3, 0, (byte)'H', (byte)'i' })]
    [InlineData("é", new byte[] { 3, 0, 0xC3, 0xA9 })]
    public void Strings_carry_their_utf8_length_plus_one_and_null_is_zero(string? text, byte[] expected)
    {
        // The two-byte prefix keeps null (0) apart from the empty string (1); "é" gives 3 because
        // it takes two bytes in UTF-8.
        var writer = new NetworkWriter();
        writer.WriteString(text);

        Assert.Equal(expected, writer.ToArray());
        Assert.Equal(text, new NetworkReader(writer.ToArray()).ReadString());
    }

    [Fact]
    public void Fixed_width_values_are_little_endian()
    {
        var writer = new NetworkWriter();
        writer.WriteInt(-2);
        writer.WriteBool(true);
        writer.WriteBool(false);
        writer.WriteByte(200);
        writer.WriteUShort(0x1234);

        // The fields follow each other without padding: 4 + 1 + 1 + 1 + 2 = 9 bytes.
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 1, 0, 200, 0x34, 0x12 }, writer.ToArray());
    }

    [Fact]
    public void The_longest_string_is_one_byte_short_of_the_limit()
    {
        var longest = new string('a', NetworkLimits.MaxStringBytes - 1);
        var writer = new NetworkWriter();
        writer.WriteString(longest);
        Assert.Equal(longest, new NetworkReader(writer.ToArray()).ReadString());

        // Multi-byte characters count by their UTF-8 bytes, not by characters.
        var tooLong = new string('é', NetworkLimits.MaxStringBytes / 2);
        // Each "é" takes two bytes, so half the limit in characters fills the limit exactly, one
        // byte too many. This relies on the limit being even.
        Assert.Throws<NetworkWriteException>(() => new NetworkWriter().WriteString(tooLong));
        Assert.Throws<NetworkWriteException>(() => new NetworkWriter().WriteString(longest + "a"));
    }

    [Fact]
    public void A_pooled_writer_is_reused_and_starts_empty()
    {
        var pool = new NetworkWriterPool();
        var first = pool.Get();
        first.WriteInt(7);
        // Dispose hands the writer back to the pool, so it must not be used through this variable
        // afterwards.
        first.Dispose();

        using var second = pool.Get();
        Assert.Same(first, second);
        // The four bytes written before must be gone, or they would lead the next message.
        Assert.Equal(0, second.Position);
    }
}
