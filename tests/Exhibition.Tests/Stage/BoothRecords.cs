using Exhibition.Web;

namespace Exhibition.Tests.Stage;

/// <summary>Booth records as the back end lists them for a floor.</summary>
internal static class BoothRecords
{
    public static BoothData Of(int floor, int place, int type, string title, int pictures, int userId = -1) => new()
    {
        db_id = 500 + (floor * 100) + place,
        id = (floor * 1000) + place,
        boothType = type,
        userID = userId,
        title = title,
        website = "https://" + title.Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant() + ".example",
        images = [.. Enumerable.Range(1, pictures).Select(i => new BoothImageData { id = i, url = "p" + i + ".png" })],
    };
}
