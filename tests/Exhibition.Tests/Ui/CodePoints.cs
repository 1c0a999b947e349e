namespace Exhibition.Tests.Ui;

/// <summary>Shows strings as code points so a failed comparison of shaped text is readable.</summary>
internal static class CodePoints
{
    public static string Of(string? text) =>
        text is null ? "(null)" : string.Join(' ', text.Select(c => c is >= ' ' and <= '~' ? "'" + c + "'" : ((int)c).ToString("X4")));
}
