namespace Exhibition.Backend.Seeding;

/// <summary>Booth type numbers as the client counts them (the type term of a place identity).</summary>
public enum BoothType
{
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Information = 4,
}

/// <summary>
/// The place numbers of the hall's props on every floor. A record's location is floor × 1000 + place;
/// the hall is built with exactly these numbers.
/// </summary>
public static class HallPlaces
{
    public const int FloorTerm = 1000;

    /// <summary>Places left without a company on every floor after the first, so the empty booth shows.</summary>
    public static readonly IReadOnlyList<int> EmptyPlacesAfterFirstFloor = [12, 14];

    public static readonly IReadOnlyList<int> ThemeBannerPlaces = [1, 2, 3, 4, 5, 6];
    public static readonly IReadOnlyList<int> ThemeImagePlaces = [1, 2, 3, 4, 5, 6];
    public static readonly IReadOnlyList<int> ThemeVideoPlaces = [1, 2, 3];
    public static readonly IReadOnlyList<int> MeetingRoomPlaces = [1, 2, 3];

    /// <summary>The booth on the first floor that gets too few pictures, so its frames stay empty.</summary>
    public const int ShortOfPicturesPlace = 6;
    public const int ShortOfPicturesCount = 5;

    public static int Location(int floor, int place) => floor * FloorTerm + place;

    public static BoothType BoothTypeAt(int place) => place switch
    {
        1 or 2 => BoothType.Gold,
        >= 3 and <= 6 => BoothType.Silver,
        >= 7 and <= 12 => BoothType.Bronze,
        13 or 14 => BoothType.Information,
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, "Booth places are 1 to 14."),
    };

    public static IEnumerable<int> BoothPlaces => Enumerable.Range(1, 14);

    public static bool IsOccupied(int floor, int place) => floor == 1 || !EmptyPlacesAfterFirstFloor.Contains(place);

    public static int PictureCount(BoothType type) => type switch
    {
        BoothType.Gold => 11,
        BoothType.Silver => 14,
        BoothType.Bronze => 9,
        _ => 4,
    };

    public static bool HasScreen(BoothType type) => type is BoothType.Gold or BoothType.Silver;

    public static int StandCount(BoothType type) => type switch
    {
        BoothType.Gold => 4,
        BoothType.Silver => 2,
        BoothType.Bronze => 1,
        _ => 0,
    };

    public const int ProductsPerStand = 3;
}
