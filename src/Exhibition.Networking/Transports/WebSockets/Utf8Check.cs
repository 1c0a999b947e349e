using System.Buffers;
using System.Text.Unicode;

namespace Exhibition.Networking.Transports.WebSockets;

/// <summary>
/// Checks a text message as its fragments arrive, so an invalid byte fails the connection at the fragment
/// that holds it, not only when the message is complete.
/// </summary>
internal static class Utf8Check
{
    /// <summary>
    /// Checks <paramref name="text"/> from <paramref name="checkedBytes"/> on and moves that mark past what is
    /// valid. An incomplete sequence at the end is fine unless <paramref name="final"/> says no more bytes follow.
    /// </summary>
    public static bool Continue(ReadOnlySpan<byte> text, ref int checkedBytes, bool final)
    {
        var rest = text[checkedBytes..];
        if (Utf8.IsValid(rest))
        {
            checkedBytes = text.Length;
            return true;
        }

        Span<char> scratch = stackalloc char[512];
        while (true)
        {
            var status = Utf8.ToUtf16(rest, scratch, out var read, out _, replaceInvalidSequences: false, isFinalBlock: final);
            checkedBytes += read;
            rest = rest[read..];
            switch (status)
            {
                case OperationStatus.Done:
                    return true;
                case OperationStatus.NeedMoreData:
                    return !final;
                case OperationStatus.DestinationTooSmall:
                    continue;
                default:
                    return false;
            }
        }
    }

    public static bool IsValid(ReadOnlySpan<byte> text) => Utf8.IsValid(text);
}
