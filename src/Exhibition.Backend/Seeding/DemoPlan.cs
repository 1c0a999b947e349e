/*
 * Computes the seeded floors, accounts and meeting joins from DemoCatalog and HallPlaces, using
 * neither clock nor random numbers. Floor assembles one floor from its booths, banners, images,
 * videos and rooms. Users builds each floor again to derive an assistant from each booth. Both
 * depend on a running booth number that BoothsBefore recounts from floor 1, so a floor gets the
 * same companies and assistant ids whether it is built alone or with the others.
 */
using System.Globalization;
using Exhibition.Backend.Media;

namespace Exhibition.Backend.Seeding;

/// <summary>Builds the seeded exhibition: the same records every time for the same number of floors.</summary>
public static class DemoPlan
{
    /// <summary>
    /// Floor rejects numbers outside 1 to 20, and Users inherits the upper limit by calling it:
    /// Users(21) throws on reaching floor 21, while Users(0) merely yields no assistants.
    /// </summary>
    public const int MaxFloors = 20;

    public static PlannedFloor Floor(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, MaxFloors);
        var name = number <= DemoCatalog.FloorNames.Count ? DemoCatalog.FloorNames[number - 1] : "Floor " + number.ToString(CultureInfo.InvariantCulture);
        return new PlannedFloor(number, name, Booths(number), Banners(number), ThemeImages(number), ThemeVideos(number), Rooms(number));
    }

    /// <summary>Every named and load-test account for a hall of <paramref name="floors"/> floors.</summary>
    public static IReadOnlyList<PlannedUser> Users(int floors)
    {
        // Groups are appended without any check for duplicates, so the id ranges of
        // administrators, mock users, visitors, assistants and load-test accounts must not
        // overlap.
        var users = new List<PlannedUser>();
        foreach (var (id, name, emailName) in DemoCatalog.Administrators)
        {
            users.Add(new PlannedUser(id, Email(emailName), name, UserRole.Admin, PasswordGroup.Demo, false, false, false,
                StorageLayout.UserPicture(id), "Exhibition Team", null, "Administrator", AvatarLook.ForSeed(id), null, "Administrator"));
        }

        users.AddRange(MockUsers.All);
        foreach (var visitor in DemoCatalog.Visitors)
        {
            // Gives "Visitor, private, guest" for Elif and "Visitor, no avatar" for Ivan.
            var description = "Visitor" + (visitor.Private ? ", private" : string.Empty) + (visitor.Guest ? ", guest" : string.Empty)
                + (visitor.HasAvatar ? string.Empty : ", no avatar");
            // A visitor without an avatar gets null and not a default AvatarLook, because seven
            // zeros would be a valid appearance.
            users.Add(new PlannedUser(visitor.Id, Email(visitor.EmailName), visitor.Name, UserRole.Client, PasswordGroup.Demo, visitor.Private, visitor.Guest, false,
                StorageLayout.UserPicture(visitor.Id), visitor.Company, Phone(visitor.Id), visitor.Position,
                visitor.HasAvatar ? AvatarLook.ForSeed(visitor.Id) : null, null, description));
        }

        users.Add(new PlannedUser(DemoCatalog.BlockedUserId, Email(DemoCatalog.BlockedUserEmailName), DemoCatalog.BlockedUserName, UserRole.Client,
            PasswordGroup.Demo, false, false, true, StorageLayout.UserPicture(DemoCatalog.BlockedUserId), null, null, null,
            AvatarLook.ForSeed(DemoCatalog.BlockedUserId), null, "Blocked visitor (sign-in refused)"));

        for (var floor = 1; floor <= floors; floor++)
        {
            foreach (var booth in Floor(floor).Booths)
            {
                users.Add(Assistant(booth));
            }
        }

        // Account numbers run from 1 to Count inclusive. These users have their own password group
        // and carry no picture, company, phone or position.
        for (var n = 1; n <= LoadTestAccounts.Count; n++)
        {
            var id = LoadTestAccounts.UserId(n);
            users.Add(new PlannedUser(id, LoadTestAccounts.Email(n), LoadTestAccounts.Name(n), UserRole.Client, PasswordGroup.LoadTest,
                false, false, false, null, null, null, null, AvatarLook.ForSeed(id), null, "Load-test visitor"));
        }

        return users;
    }

    /// <summary>
    /// Yields the same records as Users does for this floor, since everything about an assistant
    /// follows from the booth.
    /// </summary>
    public static IReadOnlyList<PlannedUser> AssistantsOf(int floor) => Floor(floor).Booths.Select(Assistant).ToList();

    /// <summary>Meetings the named visitors have joined (all on the first floor).</summary>
    public static IReadOnlyList<PlannedJoin> Joins()
    {
        var joins = new List<PlannedJoin>();
        var withAvatar = DemoCatalog.Visitors.Where(v => v.HasAvatar).ToList();
        // The third argument cycles through 1, 2, 3, and the second join always takes the next one
        // round: k = 0 gives 1 and 2, k = 2 gives 3 and 1. Eight visitors have avatars, which
        // makes 16 joins before the two below.
        for (var k = 0; k < withAvatar.Count; k++)
        {
            joins.Add(new PlannedJoin(withAvatar[k].Id, 1, (k % 3) + 1, 1));
            joins.Add(new PlannedJoin(withAvatar[k].Id, 1, ((k + 1) % 3) + 1, 0));
        }

        joins.Add(new PlannedJoin(MockUsers.First.Id, 1, 3, 0));
        joins.Add(new PlannedJoin(MockUsers.First.Id, 1, 2, 0));
        return joins;
    }

    public static string Email(string name) => name + "@" + DemoCatalog.EmailDomain;

    /// <summary>How many booths are occupied on floors 1 … floor − 1 (assistant ids and companies follow this order).</summary>
    private static int BoothsBefore(int floor)
    {
        // Must count with the same IsOccupied test that Booths uses, or assistant ids would
        // collide or leave gaps between floors. Floor 1 skips the loop and starts at 0; if the
        // floors below held 22 booths, the next would start at 22, with assistant 123.
        var count = 0;
        for (var f = 1; f < floor; f++)
        {
            count += HallPlaces.BoothPlaces.Count(p => HallPlaces.IsOccupied(f, p));
        }

        return count;
    }

    private static List<PlannedBooth> Booths(int floor)
    {
        var booths = new List<PlannedBooth>();
        var sequence = BoothsBefore(floor);
        foreach (var place in HallPlaces.BoothPlaces)
        {
            if (!HallPlaces.IsOccupied(floor, place))
            {
                continue;
            }

            var type = HallPlaces.BoothTypeAt(place);
            var company = DemoCatalog.Companies[sequence % DemoCatalog.Companies.Count];
            var location = HallPlaces.Location(floor, place);
            // A single place on floor 1 deliberately gets its own picture count; all other booths
            // get the number for their type.
            var pictures = floor == 1 && place == HallPlaces.ShortOfPicturesPlace ? HallPlaces.ShortOfPicturesCount : HallPlaces.PictureCount(type);
            var images = Enumerable.Range(1, pictures).Select(n => StorageLayout.BoothImage(location, n)).ToList();
            var screen = HallPlaces.HasScreen(type);
            booths.Add(new PlannedBooth(
                floor,
                place,
                type,
                company,
                DemoCatalog.FirstAssistantId + sequence,
                images,
                screen ? StorageLayout.BoothVideo(location) : null,
                screen ? StorageLayout.BoothVideoThumbnail(location) : null,
                Products(company, location, HallPlaces.StandCount(type))));
            // Reached only for occupied places, so an empty place uses up neither a company nor an
            // assistant id.
            sequence++;
        }

        return booths;
    }

    private static List<PlannedProduct> Products(DemoCompany company, int location, int stands)
    {
        var products = new List<PlannedProduct>();
        for (var drawer = 1; drawer <= stands; drawer++)
        {
            for (var position = 1; position <= HallPlaces.ProductsPerStand; position++)
            {
                // Each stand begins one product later than the previous one. For Aurora Robotics,
                // stand 1 starts with "Guide Bot" and stand 2 with "Cargo Arm", labelled "Cargo
                // Arm II". The numeral keeps a product's labels distinct between stands, and a
                // booth with one stand needs none.
                var name = company.Products[(drawer - 1 + position - 1) % company.Products.Count];
                var label = stands == 1 ? name : name + " " + Roman(drawer);
                var url = "https://" + company.Slug + ".example/products/" + drawer.ToString(CultureInfo.InvariantCulture) + "-" + position.ToString(CultureInfo.InvariantCulture);
                products.Add(new PlannedProduct(drawer, position, label, StorageLayout.Product(location, drawer, position), url, label + " by " + company.Name + "."));
            }
        }

        return products;
    }

    /// <summary>
    /// On floor 2, place 6 gives (5 + 1) % 6 = 0 and so wraps round to the first theme.
    /// </summary>
    private static List<PlannedBanner> Banners(int floor) => HallPlaces.ThemeBannerPlaces
        .Select(place => new PlannedBanner(floor, place, DemoCatalog.BannerThemes[(place - 1 + floor - 1) % DemoCatalog.BannerThemes.Count],
            StorageLayout.ThemeBanner(HallPlaces.Location(floor, place)), "https://exhibition.example/themes/" + HallPlaces.Location(floor, place).ToString(CultureInfo.InvariantCulture)))
        .ToList();

    private static List<PlannedThemeImage> ThemeImages(int floor) => HallPlaces.ThemeImagePlaces
        .Select(place => new PlannedThemeImage(floor, place, DemoCatalog.ThemeImageCaptions[(place - 1 + floor - 1) % DemoCatalog.ThemeImageCaptions.Count],
            StorageLayout.ThemeImage(HallPlaces.Location(floor, place)), "https://exhibition.example/gallery/" + HallPlaces.Location(floor, place).ToString(CultureInfo.InvariantCulture)))
        .ToList();

    private static List<PlannedThemeVideo> ThemeVideos(int floor) => HallPlaces.ThemeVideoPlaces
        .Select(place => new PlannedThemeVideo(floor, place, DemoCatalog.ThemeVideoTitles[(place - 1) % DemoCatalog.ThemeVideoTitles.Count],
            StorageLayout.ThemeVideo(HallPlaces.Location(floor, place)), StorageLayout.ThemeVideoThumbnail(HallPlaces.Location(floor, place))))
        .ToList();

    /// <summary>Minutes from the anchor: one meeting runs now on every floor, one has ended, the rest lie ahead (up to six hours).</summary>
    private static readonly int[][] RoomSchedules =
    [
        [-60, -30, 30, 90, 240, 300],
        [-20, 40, 120, 180, 300, 360],
        [15, 45, 60, 120, 180, 240],
    ];

    private static List<PlannedRoom> Rooms(int floor)
    {
        var rooms = new List<PlannedRoom>();
        foreach (var place in HallPlaces.MeetingRoomPlaces)
        {
            // Rows are chosen by place, so the same room place has the same timetable on every
            // floor.
            var schedule = RoomSchedules[(place - 1) % RoomSchedules.Length];
            var location = HallPlaces.Location(floor, place);
            var reservations = new List<PlannedReservation>();
            // A row is a flat list of start and end pairs, hence half its length. Room place 1 has
            // -60 to -30, already over at the anchor, then 30 to 90 and 240 to 300; place 2 has
            // the one in progress, -20 to 40.
            for (var i = 0; i < schedule.Length / 2; i++)
            {
                // On floor 1, places 1 to 3 use talks 0 to 8 once each. Every further floor shifts
                // by 4, so place 1 on floor 2 gets talks 4, 5 and 6.
                var talk = DemoCatalog.Talks[((place - 1) * 3 + i + (floor - 1) * 4) % DemoCatalog.Talks.Count];
                var link = Api.MeetingPages.Path(location, i + 1);
                reservations.Add(new PlannedReservation(schedule[2 * i], schedule[(2 * i) + 1], talk.Title, talk.Subject, link));
            }

            var roomName = DemoCatalog.RoomNames[(place - 1) % DemoCatalog.RoomNames.Count];
            var host = DemoCatalog.Talks[(place + floor) % DemoCatalog.Talks.Count].Speaker;
            rooms.Add(new PlannedRoom(floor, place, roomName, "Meeting room " + place.ToString(CultureInfo.InvariantCulture) + " of the " + FloorName(floor), host, reservations));
        }

        return rooms;
    }

    /// <summary>
    /// Has to switch to the numbered form at the same floor as the name in Floor, or a room's
    /// description would disagree with its floor.
    /// </summary>
    private static string FloorName(int floor) => floor <= DemoCatalog.FloorNames.Count ? DemoCatalog.FloorNames[floor - 1].ToLowerInvariant() : "floor " + floor.ToString(CultureInfo.InvariantCulture);

    private static PlannedUser Assistant(PlannedBooth booth)
    {
        // Reverses the id assignment in Booths and recovers the booth's sequence number. The
        // address below is built from the location because first names repeat after 26 booths.
        var index = booth.AssistantId - DemoCatalog.FirstAssistantId;
        var first = DemoCatalog.AssistantFirstNames[index % DemoCatalog.AssistantFirstNames.Count];
        var location = booth.Location.ToString(CultureInfo.InvariantCulture);
        return new PlannedUser(booth.AssistantId, Email("assistant-" + location), first + " (" + booth.Company.Name + ")", UserRole.Assistant, PasswordGroup.Demo,
            false, false, false, StorageLayout.UserPicture(booth.AssistantId), booth.Company.Name, Phone(booth.AssistantId), "Booth assistant",
            AvatarLook.ForSeed(booth.AssistantId), null, "Assistant at booth " + location + " (" + booth.Type + ")");
    }

    /// <summary>
    /// Keeps only the last two digits of the id, so 21 and 121 share a number; it cannot identify a
    /// user.
    /// </summary>
    private static string Phone(int id) => "+1 555 01" + (id % 100).ToString("00", CultureInfo.InvariantCulture);

    private static string Roman(int n) => n switch
    {
        1 => "I",
        2 => "II",
        3 => "III",
        4 => "IV",
        _ => n.ToString(CultureInfo.InvariantCulture),
    };
}
