/*
 * Compares the shipped hall layout with the tables of the hall document and with the place lists
 * in HallPlaces, and checks that damaged layouts are refused. Each test loads its own copy through
 * Shipped, so Break can change it freely without touching another test. A damaged copy is written
 * to a temporary folder and loaded from there, which takes it through the same loading path as the
 * shipped one.
 */
using Exhibition.Backend.Seeding;
using Exhibition.Config;
using Exhibition.Engine.Serialization;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class HallLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case writes its layout
    /// into a folder of its own, which Dispose then deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("exhibition-hall-").FullName;

    /// <summary>
    /// The first text must match a case label in Break exactly. A label without a case would leave
    /// the layout whole, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> BrokenLayouts => new()
    {
        { "two booths on place 3", "booths holds the place number 3 twice." },
        { "a booth of type 5", "booths[0] has the unknown booth type 5." },
        { "a banner outside the hall", "themeBanners[0] at (55, -8) lies outside the hall's bounds." },
        { "a room door in a side wall", "meetingRooms[0].door is not in the room's front wall." },
        { "a teleport area leaving its room", "meetingRooms[0].teleportAreaEnd lies outside the room." },
        { "a fountain", "obstacles[0] has the unknown kind \"fountain\"; known kinds: bench, planter." },
        { "no start points", "startPoints holds no start point." },
        { "no walkable floor", "walkable holds no floor area." },
        { "place 1000", "themeImages[0] has the place number 1000; place numbers are 1 to 999." },
    };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_hall_holds_every_booth_place_of_the_plan_with_its_type()
    {
        var hall = Shipped();
        var doc = HallDoc.Load();

        var built = hall.booths.ToDictionary(b => b.place, b => b.type);
        // Both sides are sorted by place because a dictionary promises no order. Comparing the
        // pairs finds a missing place, an extra place and a wrong type in one go.
        Assert.Equal(doc.BoothTypes().OrderBy(p => p.Key), built.OrderBy(p => p.Key));
        Assert.All(built, b => Assert.Equal((int)HallPlaces.BoothTypeAt(b.Key), b.Value));
        Assert.Equal(HallPlaces.BoothPlaces, built.Keys.Order());
    }

    [Fact]
    public void The_hall_holds_the_theme_props_and_rooms_of_the_plan()
    {
        var hall = Shipped();
        var doc = HallDoc.Load();

        // Only the hall's places are sorted here, so the document and the HallPlaces lists have to
        // name theirs in ascending order.
        Assert.Equal(doc.PropPlaces("Theme banners"), hall.themeBanners.Select(p => p.place).Order());
        Assert.Equal(doc.PropPlaces("Theme images"), hall.themeImages.Select(p => p.place).Order());
        Assert.Equal(doc.PropPlaces("Theme videos"), hall.themeVideos.Select(p => p.place).Order());
        Assert.Equal(doc.PropPlaces("Meeting rooms"), hall.meetingRooms.Select(p => p.place).Order());
        Assert.Equal(HallPlaces.ThemeBannerPlaces, hall.themeBanners.Select(p => p.place).Order());
        Assert.Equal(HallPlaces.ThemeImagePlaces, hall.themeImages.Select(p => p.place).Order());
        Assert.Equal(HallPlaces.ThemeVideoPlaces, hall.themeVideos.Select(p => p.place).Order());
        Assert.Equal(HallPlaces.MeetingRoomPlaces, hall.meetingRooms.Select(p => p.place).Order());
        Assert.Equal(2, hall.meetingBoards.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_floor_table_names_the_identity_the_booth_of_that_place_gets(int floor)
    {
        var hall = Shipped();

        var rows = HallDoc.Load().Floor(floor);

        Assert.Equal(hall.booths.Length, rows.Count);
        foreach (var row in rows)
        {
            // Single fails both when the table names a place the hall lacks and when two booths
            // share it. Together with the equal counts above, this keeps table and hall in step.
            var booth = Assert.Single(hall.booths, b => b.place == row.Place);
            Assert.Equal(booth.type, row.Type);
            // The floor supplies the thousands and the place the rest, so place 13 on floor 2 has
            // the location 2013.
            Assert.Equal((floor * 1000) + row.Place, row.Location);
            Assert.Equal(BoothTypes.Identity(booth.type, floor, booth.place), row.Identity);
        }

        // Later floors leave two places empty, as the seeder does.
        var empty = rows.Where(r => r.Company is null).Select(r => r.Place);
        // The empty places are compared in the order of the table's rows, so the rows must follow
        // the order of EmptyPlacesAfterFirstFloor.
        Assert.Equal(floor == 1 ? [] : HallPlaces.EmptyPlacesAfterFirstFloor, empty);
    }

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_broken_layout_is_refused_with_what_is_wrong(string breakage, string problem)
    {
        var hall = Shipped();
        Break(hall, breakage);
        // The loader is given only the folder, so the layout has to be saved under the name
        // HallLayout looks for.
        File.WriteAllText(Path.Combine(folder, HallLayout.FileName), EngineJson.ToJson(hall));

        var error = Assert.Throws<AssetException>(() => HallLayout.Load(new AssetLoader(folder)));

        // The message must tell both the problem and the file, so that whoever edits the layout
        // knows where to look.
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains(HallLayout.FileName, error.Message, StringComparison.Ordinal);
    }

    private static HallLayout Shipped() => HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));

    private static void Break(HallLayout hall, string breakage)
    {
        switch (breakage)
        {
            case "two booths on place 3":
                // This makes a duplicate only because another booth in the shipped layout already
                // holds place 3.
                hall.booths[5].place = 3;
                break;
            case "a booth of type 5":
                hall.booths[0].type = 5;
                break;
            case "a banner outside the hall":
                // Only x is changed. The -8 in the expected message is the banner's shipped z, so
                // moving that banner in the layout means changing the expected text too.
                hall.themeBanners[0].position.x = 55;
                break;
            case "a room door in a side wall":
                hall.meetingRooms[0].door = new HallVector { x = 35, z = hall.meetingRooms[0].position.z + 5 };
                break;
            case "a teleport area leaving its room":
                hall.meetingRooms[0].teleportAreaEnd.x = 41;
                // The hall is widened to 45 so that x = 41 still lies within its bounds, and the
                // refusal is about leaving the room and not about leaving the hall.
                hall.bounds.max.x = 45;
                break;
            case "a fountain":
                hall.obstacles[0].kind = "fountain";
                break;
            case "no start points":
                hall.startPoints = [];
                break;
            case "no walkable floor":
                hall.walkable = [];
                break;
            case "place 1000":
                // This is one above the highest allowed number, 999.
                hall.themeImages[0].place = 1000;
                break;
        }
    }
}
