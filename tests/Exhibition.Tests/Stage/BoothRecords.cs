using Exhibition.Web;

namespace Exhibition.Tests.Stage;

/// <summary>Booth records as the back end lists them for a floor.</summary>
internal static class BoothRecords
{
    /// <summary>A booth with <paramref name="pictures"/> pictures, each named after its place and number, and no products.</summary>
    public static BoothData Of(int floor, int place, int type, string title, int pictures, int userId = -1) => new()
    {
        db_id = 500 + (floor * 100) + place,
        id = (floor * 1000) + place,
        boothType = type,
        userID = userId,
        title = title,
        description = title + " makes things.",
        website = "https://" + title.Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant() + ".example",
        images = [.. Enumerable.Range(1, pictures).Select(i => new BoothImageData { id = i, url = ((floor * 1000) + place) + "-" + i + ".png" })],
    };

    /// <summary>The same booth with <paramref name="perStand"/> products on each of stands 1 .. <paramref name="stands"/>.</summary>
    public static BoothData WithProducts(this BoothData booth, int stands, int perStand)
    {
        booth.standItems = [.. Enumerable.Range(1, stands).SelectMany(stand => Enumerable.Range(1, perStand).Select(n => Product(booth, stand, n)))];
        return booth;
    }

    /// <summary>The seeded shape of each booth type: pictures for every frame and three products on each stand.</summary>
    public static BoothData Seeded(int floor, int place, int type, string title) => type switch
    {
        Exhibition.Stage.BoothTypes.Gold => Of(floor, place, type, title, 11).WithProducts(4, 3),
        Exhibition.Stage.BoothTypes.Silver => Of(floor, place, type, title, 14).WithProducts(2, 3),
        Exhibition.Stage.BoothTypes.Bronze => Of(floor, place, type, title, 9).WithProducts(1, 3),
        _ => Of(floor, place, type, title, 4),
    };

    public static StandItemData Product(BoothData booth, int stand, int number, string? image = "") => new()
    {
        id = (stand * 10) + number,
        standNum = stand,
        image_url = image == string.Empty ? "products/" + booth.id + "-" + stand + "-" + number + ".png" : image,
        url = booth.website + "/products/" + stand + "-" + number,
        description = "Product " + stand + "-" + number,
    };
}
