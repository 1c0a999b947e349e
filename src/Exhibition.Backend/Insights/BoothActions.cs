namespace Exhibition.Backend.Insights;

/// <summary>The booth statistics the client posts (their "type"), named as an exhibitor reads them, with a colour each for the charts.</summary>
public static class BoothActions
{
    public static readonly IReadOnlyList<(int Type, string Name, string Colour)> Known =
    [
        (1, "Web-site visits", "#1f77b4"),
        (2, "Biography read", "#9467bd"),
        (3, "Chats with the assistant", "#2ca02c"),
        (4, "Videos played", "#d62728"),
        (5, "Products opened", "#ff7f0e"),
        (6, "Chat-area visits", "#17becf"),
    ];

    private const string OtherColour = "#7f7f7f";

    public static string Name(int type) => Known.FirstOrDefault(k => k.Type == type).Name ?? "Action " + type.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Colour(int type) => Known.FirstOrDefault(k => k.Type == type).Colour ?? OtherColour;

    /// <summary>The known types first, in their order, then any other type that occurs.</summary>
    public static IReadOnlyList<int> Columns(IEnumerable<int> present) =>
        [.. Known.Select(k => k.Type), .. present.Distinct().Where(t => Known.All(k => k.Type != t)).Order()];
}
