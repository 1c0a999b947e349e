/*
 * Supplies the literal names, texts and ids from which DemoPlan builds the seeded exhibition.
 * DemoPlan picks from most of these lists by a computed index that wraps at the end, so the order
 * and length of a list matter as much as its content: inserting an entry shifts what later booths,
 * banners or rooms receive. The wrapping is a remainder by the list's length, so those lists must
 * not be empty. User ids are written out here by hand and have to stay distinct across the groups.
 */
namespace Exhibition.Backend.Seeding;

/// <summary>A fictional exhibitor: name, what it does, and what it shows on its stands.</summary>
public sealed record DemoCompany(string Name, string Slug, string Description, IReadOnlyList<string> Products);

/// <summary>A fictional visitor of the seeded exhibition.</summary>
public sealed record DemoVisitor(int Id, string Name, string EmailName, bool Private, bool Guest, bool HasAvatar, string? Company, string? Position);

/// <summary>The fixed, fictional content the demo is seeded with. Web addresses use the reserved .example domain.</summary>
public static class DemoCatalog
{
    /// <summary>
    /// DemoPlan.Email puts this after the "@" for administrators, visitors, the blocked user and
    /// assistants, so changing it changes all their sign-in addresses together.
    /// </summary>
    public const string EmailDomain = "exhibition.test";

    /// <summary>
    /// Occupied booths take companies in this order across all floors, wrapping after 26: the booth
    /// with sequence 0 and the one with sequence 26 both belong to Aurora Robotics. Each entry
    /// lists three products, and stands rotate through them, so a company without products would
    /// make the remainder in DemoPlan.Products divide by zero.
    /// </summary>
    public static readonly IReadOnlyList<DemoCompany> Companies =
    [
        Company("Aurora Robotics", "Service robots that guide visitors, carry luggage and clean large halls overnight.", "Guide Bot", "Cargo Arm", "Floor Sweeper"),
        Company("Blue Cedar Foods", "Plant-based meals from regional farms, cooked fresh and delivered chilled.", "Lentil Bowl", "Cedar Granola", "Herb Pesto"),
        Company("Cobalt Mobility", "Electric scooters and shared bikes for cities that want fewer cars.", "City Scooter", "Cargo Bike", "Smart Lock"),
        Company("Dune Solar", "Solar panels and batteries for homes in hot, dusty climates.", "Desert Panel", "Home Battery", "Panel Cleaner"),
        Company("Ember Health", "Remote check-ups and wearable monitors for patients at home.", "Pulse Band", "Clinic App", "Sleep Patch"),
        Company("Falcon Logistics", "Same-day freight across the region with live tracking.", "Route Planner", "Cold Box", "Parcel Locker"),
        Company("Garnet Textiles", "Recycled fabrics woven for fashion and furniture makers.", "Denim Roll", "Linen Blend", "Wool Felt"),
        Company("Harbor Finance", "Simple accounts and small-business loans without paperwork.", "Pocket Account", "Invoice Loan", "Payroll Kit"),
        Company("Indigo Learning", "Online courses in languages, coding and design for all ages.", "Code Camp", "Arabic Basics", "Design Studio"),
        Company("Juniper Labs", "Laboratory equipment and test kits for schools and clinics.", "Micro Scope", "Test Kit", "Lab Scale"),
        Company("Kestrel Aerospace", "Small satellites and drones that map farms and coastlines.", "Survey Drone", "Cube Sat", "Ground Station"),
        Company("Lumen Lighting", "LED lighting that dims itself to the daylight in the room.", "Desk Lamp", "Panel Light", "Street Lantern"),
        Company("Meridian Travel", "Tailor-made journeys with local guides in forty countries.", "City Break", "Desert Trek", "Island Cruise"),
        Company("Nile Data", "Data centres and cloud storage close to their customers.", "Cloud Vault", "Edge Server", "Backup Plan"),
        Company("Orchid Cosmetics", "Skin care made from flowers, tested by dermatologists.", "Rose Serum", "Orchid Cream", "Sun Shield"),
        Company("Pinnacle Build", "Modular buildings assembled on site in weeks instead of months.", "Tiny House", "Site Office", "Roof Module"),
        Company("Quartz Security", "Locks, cameras and alarms that work with one app.", "Door Sensor", "Dome Camera", "Key Pad"),
        Company("Riverstone Water", "Filters and meters that save water in homes and factories.", "Tap Filter", "Flow Meter", "Rain Tank"),
        Company("Saffron Kitchens", "Professional kitchen equipment for restaurants and hotels.", "Spice Mill", "Steam Oven", "Chef Knife"),
        Company("Tidal Energy", "Turbines that turn sea currents into steady power.", "Tide Turbine", "Buoy Sensor", "Grid Link"),
        Company("Umber Coffee", "Single-origin coffee roasted in small batches.", "House Roast", "Cold Brew", "Moka Pot"),
        Company("Vertex Games", "Family games for phones, consoles and game nights.", "Puzzle Quest", "Party Cards", "Racing Kit"),
        Company("Willow Furniture", "Chairs and tables from certified wood, built to last decades.", "Oak Chair", "Willow Desk", "Book Shelf"),
        Company("Xenon Optics", "Lenses, binoculars and cameras for nature lovers.", "Field Binocular", "Macro Lens", "Trail Camera"),
        Company("Yarrow Farms", "Vertical farms that grow greens in the middle of the city.", "Salad Box", "Herb Tower", "Seed Pack"),
        Company("Zephyr Air", "Quiet air purifiers and fans for offices and classrooms.", "Air Cube", "Desk Fan", "Filter Pack"),
    ];

    /// <summary>Visitors: ids avoid 2 and 12, which the mock data base's client records use.</summary>
    public static readonly IReadOnlyList<DemoVisitor> Visitors =
    [
        new(21, "Amira Haddad", "amira", false, false, true, "Haddad Studio", "Architect"),
        new(22, "Ben Carter", "ben", true, false, true, "Carter & Sons", "Buyer"),
        new(23, "Chen Wei", "chen", false, true, true, null, null),
        new(24, "Diego Alvarez", "diego", false, false, true, "Alvarez Imports", "Owner"),
        new(25, "Elif Yilmaz", "elif", true, true, true, null, null),
        new(26, "ليلى حسن", "layla", false, false, true, "Hassan Media", "Journalist"),
        new(27, "George Mensah", "george", false, false, true, "Mensah Consulting", "Consultant"),
        new(28, "Hana Sato", "hana", true, false, true, "Sato Design", "Designer"),
        new(29, "Ivan Petrov", "ivan", false, false, false, "Petrov Tech", "Engineer"),
        new(30, "Julia Novak", "julia", false, true, false, null, null),
    ];

    /// <summary>
    /// Ids 1 and 3 fit around the 2 that the visitors' list also avoids. An id is more than a key:
    /// DemoPlan passes it to AvatarLook.ForSeed and to the picture path, so renumbering an account
    /// also changes its look and its picture.
    /// </summary>
    public static readonly IReadOnlyList<(int Id, string Name, string EmailName)> Administrators =
    [
        (1, "Nour Admin", "admin"),
        (3, "Sam Moderator", "moderator"),
    ];

    /// <summary>
    /// Follows directly after the last visitor, 30, and stays below the first assistant, 101. A
    /// further visitor therefore cannot simply take the next number. This account stands apart from
    /// the visitors because DemoVisitor has no field for being blocked.
    /// </summary>
    public const int BlockedUserId = 31;
    public const string BlockedUserName = "Blocked Visitor";
    public const string BlockedUserEmailName = "blocked";

    /// <summary>Assistants get ids from here on, one per occupied booth in seeding order.</summary>
    public const int FirstAssistantId = 101;

    /// <summary>
    /// Indexed by assistant id minus 101, which is the booth's sequence number. The list has 26
    /// names, as many as there are companies, so both wrap together: assistant 127 is again Adam at
    /// Aurora Robotics, just like 101. Adding a name here alone breaks that pairing and renames the
    /// assistants from the 27th booth on.
    /// </summary>
    public static readonly IReadOnlyList<string> AssistantFirstNames =
    [
        "Adam", "Bushra", "Carlos", "Dalia", "Emre", "Fatima", "Gabriel", "Huda", "Idris", "Jana", "Karim", "Lina", "Mateo",
        "Noura", "Omar", "Priya", "Rami", "Sara", "Tariq", "Uma", "Victor", "Wafa", "Yusuf", "Zara", "Ali", "Maya",
    ];

    /// <summary>
    /// Entry 0 names floor 1. Floors past the end of the list are called "Floor 5" and so on, so a
    /// fifth entry would rename that floor, along with the text of its meeting rooms, which uses
    /// the lower-case form.
    /// </summary>
    public static readonly IReadOnlyList<string> FloorNames = ["Main Hall", "Upper Hall", "Sky Hall", "Roof Hall"];

    /// <summary>
    /// Place and floor are added to form the index, so each floor starts one theme later than the
    /// one below: place 1 shows the first theme on floor 1 and the second on floor 2.
    /// </summary>
    public static readonly IReadOnlyList<string> BannerThemes =
    [
        "Welcome to the Exhibition", "Innovation Week", "Build the Future", "Green Cities", "Meet the Makers", "Talks Today",
    ];

    /// <summary>
    /// Rotated by place and floor in the same way as the banner themes, but with its own length, so
    /// the two lists can grow independently.
    /// </summary>
    public static readonly IReadOnlyList<string> ThemeImageCaptions =
    [
        "Smart Living", "Clean Energy", "Health First", "Travel Light", "Learn Anything", "Made Locally",
    ];

    /// <summary>
    /// Chosen by place alone, so a given video place carries the same title on every floor.
    /// </summary>
    public static readonly IReadOnlyList<string> ThemeVideoTitles = ["Opening Keynote", "Exhibitor Tour", "Highlights"];

    /// <summary>
    /// Also chosen by place alone; the floor is told apart only in the room's description.
    /// </summary>
    public static readonly IReadOnlyList<string> RoomNames = ["Cedar Room", "Olive Room", "Palm Room"];

    /// <summary>
    /// Title and subject feed the meeting reservations, whereas Speaker is used only to name a
    /// room's host, picked by a separate index. A room's host is therefore not necessarily the
    /// speaker of a talk held there.
    /// </summary>
    public static readonly IReadOnlyList<(string Title, string Subject, string Speaker)> Talks =
    [
        ("Robots on the shop floor", "How service robots change retail", "Dr. Lena Fischer"),
        ("Solar in the desert", "Keeping panels clean and efficient", "Karim Mansour"),
        ("Design for everyone", "Accessible products from day one", "Hana Sato"),
        ("Cities without cars", "Shared mobility that works", "Marco Rossi"),
        ("Health at home", "Remote care for chronic patients", "Dr. Aisha Rahman"),
        ("Food from the roof", "Vertical farming in practice", "Tom Okafor"),
        ("Water is precious", "Metering and saving in factories", "Nadia Karimi"),
        ("البيانات قريبة منك", "Edge computing for small businesses", "Youssef Adel"),
        ("Games that teach", "Play as a way of learning", "Sofia Lind"),
    ];

    /// <summary>
    /// The slug becomes the host name in product addresses: "Aurora Robotics" gives
    /// "aurora-robotics". Only spaces are replaced, so a name has to consist of characters that are
    /// valid in a host name. The invariant lower-casing keeps the result the same under every
    /// system culture.
    /// </summary>
    private static DemoCompany Company(string name, string description, params string[] products) =>
        new(name, name.ToLowerInvariant().Replace(' ', '-'), description, products);
}
