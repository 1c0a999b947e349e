/*
 * Answers a client's HTTP upgrade request on a fresh stream before any WebSocket frame flows.
 * AcceptAsync reads the request head, ValidKey checks it and extracts the client's key, and the
 * reply is either a 101 carrying a value derived from that key or a 400. After a true result the
 * stream stands at the first byte behind the head, ready for frames. Closing the stream after a
 * refusal is left to the caller.
 */
using System.Security.Cryptography;
using System.Text;

namespace Exhibition.Networking.Transports;

/// <summary>The server half of the WebSocket opening handshake (HTTP/1.1 upgrade, version 13).</summary>
internal static class WebSocketHandshake
{
    /// <summary>
    /// Bounds the memory and the reads spent on one request; a head that has not ended within this
    /// many bytes is refused.
    /// </summary>
    public const int MaxRequestBytes = 8192;

    /// <summary>
    /// Fixed by the WebSocket protocol: clients compute the same hash, so another value would make
    /// them reject the handshake.
    /// </summary>
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>Reads the request head and answers it; false (after a 400 answer) when it is not a WebSocket upgrade.</summary>
    public static async Task<bool> AcceptAsync(Stream stream, CancellationToken token)
    {
        var head = await ReadHeadAsync(stream, token).ConfigureAwait(false);
        // A head that ended early, ran too long or failed a check arrives here as null, so each of
        // these gets the same 400 answer.
        var key = head is null ? null : ValidKey(head);
        if (key is null)
        {
            await WriteAsync(stream, "HTTP/1.1 400 Bad Request\r\nConnection: close\r\nContent-Length: 0\r\n\r\n", token).ConfigureAwait(false);
            return false;
        }

        await WriteAsync(stream, "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + AcceptValue(key) + "\r\n\r\n", token).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Hashes the key's text as it was sent, not its decoded bytes. The 20-byte digest becomes 28
    /// Base64 characters.
    /// </summary>
    public static string AcceptValue(string key) => Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));

    /// <summary>The client's key when the head is a valid upgrade request, else null.</summary>
    internal static string? ValidKey(string head)
    {
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        if (request.Length != 3 || request[0] != "GET" || !request[2].StartsWith("HTTP/1.1", StringComparison.Ordinal))
        {
            return null;
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                // Names compare without case, and a repeated header replaces the earlier value.
                // Lines without a name before the colon are skipped.
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        if (!HasToken(headers, "Upgrade", "websocket") || !HasToken(headers, "Connection", "upgrade")
            || headers.GetValueOrDefault("Sec-WebSocket-Version") != "13" || !headers.TryGetValue("Sec-WebSocket-Key", out var key))
        {
            return null;
        }

        // A valid key decodes to exactly 16 bytes. The array is larger so that a somewhat longer
        // key still decodes and then fails the length test; beyond 24 bytes the decoding itself
        // returns false.
        var bytes = new byte[24];
        return Convert.TryFromBase64String(key, bytes, out var length) && length == 16 ? key : null;
    }

    /// <summary>
    /// Header values may be comma-separated lists, so "keep-alive, Upgrade" satisfies the
    /// Connection check.
    /// </summary>
    private static bool HasToken(Dictionary<string, string> headers, string name, string token) =>
        headers.TryGetValue(name, out var value) && value.Split(',').Any(t => t.Trim().Equals(token, StringComparison.OrdinalIgnoreCase));

    private static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken token)
    {
        // Byte by byte, so nothing after the head is consumed; the head is small and read once per connection.
        var buffer = new byte[MaxRequestBytes];
        var one = new byte[1];
        var count = 0;
        while (count < buffer.Length)
        {
            if (await stream.ReadAsync(one, token).ConfigureAwait(false) == 0)
            {
                return null;
            }

            buffer[count++] = one[0];
            // The head ends at an empty line, CR LF CR LF. Those four bytes are left out of the
            // returned text, so the split in ValidKey yields no empty lines at the end.
            if (count >= 4 && buffer[count - 4] == '\r' && buffer[count - 3] == '\n' && buffer[count - 2] == '\r' && buffer[count - 1] == '\n')
            {
                return Encoding.ASCII.GetString(buffer, 0, count - 4);
            }
        }

        return null;
    }

    private static async Task WriteAsync(Stream stream, string text, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }
}
