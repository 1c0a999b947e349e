using Exhibition.App;

namespace Exhibition.Web;

/// <summary>Reads the back end's booth list into <see cref="BoothData"/>, keeping the answer's order.</summary>
public sealed class BoothParser : IArrayParser<BoothData>
{
    public const int NoUser = -1;

    public static readonly BoothParser Instance = new();

    public List<BoothData> Parse(string text)
    {
        var raw = JsonUtil.FromJsonArray<RawBoothData>(text, true);
        var booths = new List<BoothData>(raw.Count);
        foreach (var element in raw)
        {
            booths.Add(ToBooth(element));
        }

        return booths;
    }

    public static BoothData ToBooth(RawBoothData element) => new()
    {
        db_id = element.booth_id ?? 0,
        id = element.location ?? 0,
        boothType = element.booth_type_id ?? 0,

        // A booth without a user has no assistant; "assistance_id" only counts when "user_id" is given.
        userID = element.user_id.HasValue ? element.assistance_id ?? 0 : NoUser,
        title = element.title,
        description = element.description,
        website = element.website,
        logo = element.logo,
        jitsi_room_name = element.jitsi_room_name,
        images = element.images,
        vidoes = element.videos,
        standItems = element.product_placements,
    };
}
