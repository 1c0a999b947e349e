namespace Exhibition.Host;

/// <summary>The rule for local page names: relative, without "..", and resolving inside the folder they are read from or written to.</summary>
public static class LocalPageName
{
    /// <summary>Why the name is refused, or null when it may be used.</summary>
    public static string? Check(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the page name is empty";
        }

        if (PageAddress.ContainsControlCharacter(name))
        {
            return "the page name holds control characters";
        }

        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':', StringComparison.Ordinal))
        {
            return "absolute page names are not allowed";
        }

        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return "page names may not contain \"..\"";
            }
        }

        return null;
    }

    /// <summary>The full path of the name under the folder, or null when it would leave the folder.</summary>
    public static string? Resolve(string folder, string name)
    {
        if (Check(name) is not null)
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
