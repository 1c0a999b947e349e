using System.Text.Json;

namespace Exhibition.Config;

/// <summary>A configuration asset that is missing or malformed; the message names the file and the position.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string message)
        : base(file + ": " + message)
    {
        File = file;
    }

    public AssetException(string file, JsonException error)
        : base(Describe(file, error), error)
    {
        File = file;
    }

    public string File { get; }

    private static string Describe(string file, JsonException error)
    {
        var where = error.LineNumber is { } line
            ? "line " + (line + 1) + ", position " + ((error.BytePositionInLine ?? 0) + 1) + ": "
            : string.Empty;
        var message = error.Message;

        // System.Text.Json appends its own "LineNumber: .." tail; the position is already given above.
        var tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail > 0)
        {
            message = message[..tail];
        }

        return file + ": " + where + message;
    }
}
