using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Insights;

/// <summary>
/// What visitors do at a booth, named as an exhibitor reads them, with a colour each for the charts: the booth
/// statistics the client posts (their "type") and the business cards visitors leave.
/// </summary>
public static class BoothActions
{
    /// <summary>The key of the cards left; no statistic type is 0, so it never meets one the client posts.</summary>
    public const int CardsLeft = 0;

    public static readonly IReadOnlyList<(int Type, string Name, string Colour)> Known =
    [
        (StatisticsStore.PictureOpenedAction, "Pictures opened", "#e377c2"),
        (5, "Products opened", "#ff7f0e"),
        (4, "Videos played", "#d62728"),
        (1, "Web-site visits", "#1f77b4"),
        (3, "Chats with the assistant", "#2ca02c"),
        (CardsLeft, "Business cards left", "#8c564b"),
        (2, "Biographies read", "#9467bd"),
        (6, "Chat-area visits", "#17becf"),
    ];

    private const string OtherColour = "#7f7f7f";

    public static string Name(int type) => Known.FirstOrDefault(k => k.Type == type).Name ?? "Action " + type.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Colour(int type) => Known.FirstOrDefault(k => k.Type == type).Colour ?? OtherColour;

    /// <summary>The known types first, in their order, then any other type that occurs.</summary>
    public static IReadOnlyList<int> Columns(IEnumerable<int> present) =>
        [.. Known.Select(k => k.Type), .. present.Distinct().Where(t => Known.All(k => k.Type != t)).Order()];
}
