namespace Exhibition.Engine.Video;

/// <summary>
/// A video to decode: an absolute http or https address, or a file on this machine. Anything else is refused
/// here, so a decoder never receives an option, a protocol of its own or a relative name as its input.
/// </summary>
public sealed class VideoSource
{
    private VideoSource(string text, bool isFile)
    {
        Text = text;
        IsFile = isFile;
    }

    /// <summary>The address, or the file's full path.</summary>
    public string Text { get; }

    public bool IsFile { get; }

    /// <summary>The input as the decoder is given it: addresses as they are, files with the file protocol named.</summary>
    public string DecoderInput => IsFile ? "file:" + Text : Text;

    public static bool TryFromAddress(string? address, out VideoSource? source, out string reason)
    {
        source = null;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl))
        {
            reason = "the address is empty or holds control characters";
            return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            reason = "only http and https addresses are played";
            return false;
        }

        source = new VideoSource(uri.AbsoluteUri, isFile: false);
        reason = string.Empty;
        return true;
    }

    public static VideoSource FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Any(char.IsControl))
        {
            throw new ArgumentException("A video file name holds control characters.", nameof(path));
        }

        return new VideoSource(Path.GetFullPath(path), isFile: true);
    }

    public override string ToString() => Text;
}
