/*
 * Describes the demo content as immutable records, which the seeders turn into rows. Users carry
 * fixed ids, whereas booths, rooms and reservations get theirs from the data base and are named
 * here by floor and place. Values that follow from these, such as locations and logo paths, are
 * computed on reading and cannot drift from them.
 */
using System.Globalization;
using Exhibition.Backend.Media;

namespace Exhibition.Backend.Seeding;

/// <summary>
/// The numbers are written to role_id, so changing one would give stored users a different role.
/// </summary>
public enum UserRole
{
    Admin = 1,
    Client = 2,
    Assistant = 3,
}

/// <summary>Which configured password an account was seeded with, so a changed setting can be applied again.</summary>
public enum PasswordGroup
{
    /// <summary>
    /// Members are stored by name and looked up by it in SeedPasswords; after a renaming, rows
    /// already stored would no longer be found.
    /// </summary>
    Demo,
    LoadTest,
}

/// <summary>
/// A null Look means no avatar row and a null FixedToken no token row. Private is stored as
/// hide_info.
/// </summary>
public sealed record PlannedUser(
    int Id,
    string Email,
    string Name,
    UserRole Role,
    PasswordGroup PasswordGroup,
    bool Private,
    bool Guest,
    bool Blocked,
    string? Picture,
    string? Company,
    string? Phone,
    string? Position,
    AvatarLook? Look,
    string? FixedToken,
    string Description);

public sealed record PlannedProduct(int Drawer, int Position, string Name, string Image, string Url, string Description);

public sealed record PlannedBooth(
    int Floor,
    int Place,
    BoothType Type,
    DemoCompany Company,
    int AssistantId,
    IReadOnlyList<string> Images,
    string? Video,
    string? VideoThumbnail,
    IReadOnlyList<PlannedProduct> Products)
{
    /// <summary>
    /// Floor 2, place 7 gives 2007.
    /// </summary>
    public int Location => HallPlaces.Location(Floor, Place);

    public string Logo => StorageLayout.Logo(Location);

    public string Website => "https://" + Company.Slug + ".example";

    public string JitsiRoomName => "booth-" + Location.ToString(CultureInfo.InvariantCulture);
}

public sealed record PlannedBanner(int Floor, int Place, string Theme, string Banner, string Link)
{
    public int Location => HallPlaces.Location(Floor, Place);
}

public sealed record PlannedThemeImage(int Floor, int Place, string Caption, string Image, string Link)
{
    public int Location => HallPlaces.Location(Floor, Place);
}

public sealed record PlannedThemeVideo(int Floor, int Place, string Title, string Video, string Thumbnail)
{
    public int Location => HallPlaces.Location(Floor, Place);
}

/// <summary>A reservation with its times in minutes from the moment the schedule is anchored (the server's start).</summary>
public sealed record PlannedReservation(int StartMinutes, int EndMinutes, string Title, string Subject, string ZoomLink);

/// <summary>
/// The order of Reservations matters, because PlannedJoin refers to them by index.
/// </summary>
public sealed record PlannedRoom(int Floor, int Place, string Title, string Description, string Speaker, IReadOnlyList<PlannedReservation> Reservations)
{
    public int Location => HallPlaces.Location(Floor, Place);
}

/// <summary>A visitor who has joined the n-th reservation of a room.</summary>
public sealed record PlannedJoin(int UserId, int Floor, int RoomPlace, int ReservationIndex);

public sealed record PlannedFloor(
    int Number,
    string Name,
    IReadOnlyList<PlannedBooth> Booths,
    IReadOnlyList<PlannedBanner> Banners,
    IReadOnlyList<PlannedThemeImage> Images,
    IReadOnlyList<PlannedThemeVideo> Videos,
    IReadOnlyList<PlannedRoom> Rooms);
