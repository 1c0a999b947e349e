using System.Text;

namespace Exhibition.Networking.Messages;

/// <summary>
/// Hashes that both sides compute alike in every process and language: 32-bit FNV-1a over the UTF-8 bytes
/// of a name, and its 16-bit fold (upper half XOR lower half) for message and function ids.
/// </summary>
public static class StableHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static uint Fnv1a32(string text)
    {
        var hash = OffsetBasis;
        Span<byte> bytes = Encoding.UTF8.GetByteCount(text) <= 256 ? stackalloc byte[256] : new byte[Encoding.UTF8.GetByteCount(text)];
        bytes = bytes[..Encoding.UTF8.GetBytes(text, bytes)];
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= Prime;
        }

        return hash;
    }

    public static ushort Fold16(uint hash) => (ushort)((hash >> 16) ^ (hash & 0xFFFF));

    /// <summary>The id of a message type named <paramref name="typeName"/> (the type's own name, without namespace).</summary>
    public static ushort MessageId(string typeName) => Fold16(Fnv1a32(typeName));

    /// <summary>The id of a command or remote call named <paramref name="name"/> within its behaviour type.</summary>
    public static ushort FunctionId(string name) => Fold16(Fnv1a32(name));

    /// <summary>The hash by which an animator parameter named <paramref name="name"/> travels.</summary>
    public static int ParameterHash(string name) => unchecked((int)Fnv1a32(name));
}
