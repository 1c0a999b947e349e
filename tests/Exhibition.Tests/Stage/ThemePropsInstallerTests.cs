/*
 * Checks how ThemePropsInstaller matches the records of a web answer with the props of a scene.
 * The installer gets the scene, a request delegate and a floor; once an answer arrives it rewrites
 * the ids of the active props to include the floor, indexes the props by them and hands each
 * record to the prop with the same identity. The tests pass a delegate that answers at once,
 * answers null, or keeps the callback for later. TestRecord and TestProp are the smallest types
 * that fit, and a real booth covers the identity that also includes a type.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Stage;
using Exhibition.Tests.Web;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class ThemePropsInstallerTests
{
    private readonly World world = new();

    /// <summary>
    /// On floor 2, place 7 becomes 2 * 1000 + 7 = 2007, so the records 1007 and 7 reach nobody, and
    /// place 8 gets nothing because no record has 2008.
    /// </summary>
    public static TheoryData<int, int[], int[], string[]> Matches => new()
    {
        // floor, props (place numbers), record locations, what each prop received (place: locations)
        { 2, [7, 8], [2007, 1007, 7], ["7: 2007", "8: -"] },
        { 1, [1, 2, 3], [1003, 1001, 1009], ["1: 1001", "2: -", "3: 1003"] },
        { 1, [5], [1006, 2005], ["5: -"] },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Each_record_goes_to_the_prop_whose_place_plus_the_floor_term_is_its_location(int floor, int[] places, int[] locations, string[] expected)
    {
        using var log = Log.Capture();
        var scene = TestScene.Load(world, s => Array.ForEach(places, p => AddProp(s, p)));
        var props = scene.FindComponents<TestProp>();

        // The delegate answers inside the constructor, so matching is finished when the installer
        // is returned.
        var installer = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer => answer([.. locations.Select(l => new TestRecord(l))]), floor);

        // The props now carry the floor term in their ID, so it is subtracted to get back the
        // place number used in the expected text.
        Assert.Equal(expected, props.Select(p => (p.ID - (floor * 1000)) + ": " + (p.Received.Count == 0 ? "-" : string.Join(" ", p.Received))));
        // The index holds props without a record as well.
        Assert.Equal(places.Select(p => (floor * 1000) + p).Order(), installer.SceneObjects.Keys.Order());
        // A record without a prop, or a prop without a record, is normal and must not be logged.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_second_record_for_the_same_place_is_left_out_and_the_first_one_stays()
    {
        using var log = Log.Capture();
        var scene = TestScene.Load(world, s => AddProp(s, 4));
        var prop = scene.FindComponents<TestProp>().Single();

        // Place 4 on floor 3 is 3004. The record 3005 finds no prop, and the repeated 3004 is
        // dropped with a warning instead of being delivered twice.
        _ = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer => answer([new TestRecord(3004), new TestRecord(3005), new TestRecord(3004)]), 3);

        Assert.Equal([3004], prop.Received);
        Assert.True(log.Contains(LogLevel.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, ThemePropsInstaller<TestRecord, TestProp>.SecondRecordFormat, 3004)));
    }

    /// <summary>
    /// A booth's identity is type * 100000 + floor * 1000 + place, so type 3 at place 12 on floor 1
    /// is 301012. The second row fails on the type, the last one on the floor.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1012, 3, true)]
    [InlineData(1, 3, 1012, 2, false)]
    [InlineData(2, 1, 2005, 1, true)]
    [InlineData(2, 1, 1005, 1, false)]
    public void A_booth_matches_the_record_of_its_type_and_location(int floor, int boothType, int location, int recordType, bool matches)
    {
        var web = new FakeWebRequestManager();
        BaseBoothController? booth = null;
        var scene = TestScene.Load(world, s =>
        {
            var created = s.CreateObject("Booth");
            booth = NewBooth(boothType, web);
            // The remainder takes the floor term off the location, for example 1012 becomes 12,
            // because the installer adds that term itself.
            booth.id = location % 1000;
            created.AddComponent(booth);
        });
        var record = new BoothData { id = location, boothType = recordType, title = "Aurora Robotics" };

        _ = new ThemePropsInstaller<BoothData, BaseBoothController>(scene, answer => answer([record]), floor);

        Assert.Equal((boothType * 100000) + (floor * 1000) + (location % 1000), booth!.ID);
        Assert.Equal(matches ? record : null, booth.Data);
    }

    [Fact]
    public void A_later_prop_with_an_identity_already_taken_is_refused_and_the_first_keeps_it()
    {
        using var log = Log.Capture();
        var scene = TestScene.Load(world, s =>
        {
            // Both objects would otherwise be called Prop 4, and the names are what tells them
            // apart in the index.
            AddProp(s, 4).SceneObject.Name = "first";
            AddProp(s, 4).SceneObject.Name = "second";
        });

        var installer = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer => answer([new TestRecord(1004)]), 1);

        Assert.Equal(1, log.Count(LogLevel.Error, ThemePropsInstaller<TestRecord, TestProp>.SameIdsError));
        Assert.Equal("first", installer.SceneObjects[1004].Name);
        // The refused prop still has its ID rewritten to 1004, but it is not in the index and
        // receives no record.
        Assert.Equal(["1004: 1004", "1004: -"], scene.FindComponents<TestProp>().Select(p => p.ID + ": " + (p.Received.Count == 0 ? "-" : string.Join(" ", p.Received))));
    }

    [Fact]
    public void An_unreadable_answer_touches_no_prop_and_inactive_props_are_left_out()
    {
        var scene = TestScene.Load(world, s =>
        {
            AddProp(s, 1);
            AddProp(s, 2).SceneObject.SetActive(false);
        });
        var props = scene.FindComponents<TestProp>();

        var unreadable = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer => answer(null), 1);
        // The ids are still bare place numbers, so they are rewritten only after a readable
        // answer. That lets the second installer below work on the same props.
        Assert.Equal([1, 2], props.Select(p => p.ID));
        Assert.Empty(unreadable.SceneObjects);

        var matched = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer => answer([new TestRecord(1001), new TestRecord(1002)]), 1);
        Assert.Equal([1001, 2], props.Select(p => p.ID));
        Assert.Equal([1001], matched.SceneObjects.Keys);
        // Record 1002 would fit place 2, but the inactive prop was skipped and also kept its id.
        Assert.Empty(props[1].Received);
    }

    [Fact]
    public void The_request_leaves_when_the_installer_is_created_and_matching_waits_for_its_answer()
    {
        var scene = TestScene.Load(world, s => AddProp(s, 3));
        var prop = scene.FindComponent<TestProp>()!;
        Action<List<TestRecord>?>? pending = null;
        var requests = 0;

        _ = new ThemePropsInstaller<TestRecord, TestProp>(scene, answer =>
        {
            requests++;
            // Keeps the callback so that the test decides when the answer arrives; until then the
            // prop's ID must stay 3.
            pending = answer;
        }, 2);

        Assert.Equal(1, requests);
        Assert.Equal(3, prop.ID);
        pending!([new TestRecord(2003)]);
        Assert.Equal([2003], prop.Received);
    }

    private static TestProp AddProp(Scene scene, int place)
    {
        var prop = new TestProp { id = place };
        return scene.CreateObject("Prop " + place).AddComponent(prop);
    }

    private static BaseBoothController NewBooth(int type, FakeWebRequestManager web)
    {
        var repo = new BoothRepo();
        var sender = new RecordingNativeSender();
        var user = new UserData();
        // A type other than gold, silver or bronze gives an info booth.
        return type switch
        {
            Exhibition.Stage.BoothTypes.Gold => new GoldBoothController(TestBoothServices.Create(repo, sender, web, user)),
            Exhibition.Stage.BoothTypes.Silver => new SilverBoothController(TestBoothServices.Create(repo, sender, web, user)),
            Exhibition.Stage.BoothTypes.Bronze => new BronzeBoothController(TestBoothServices.Create(repo, sender, web, user)),
            _ => new InfoBoothController(TestBoothServices.Create(repo, sender, web, user)),
        };
    }

    internal sealed record TestRecord(int Location) : IID
    {
        public int ID
        {
            get => Location;
            // Only the ids of props may be rewritten; an attempt to change a record's identity
            // fails the test.
            set => throw new NotSupportedException();
        }
    }

    /// <summary>
    /// The id starts as the place number and is overwritten through ID. Received keeps the records
    /// in order of arrival, so a double delivery would show.
    /// </summary>
    internal sealed class TestProp : Component, IID, IThemePropInstaller<TestRecord>
    {
        public int id;

        public List<int> Received { get; } = [];

        public int ID
        {
            get => id;
            set => id = value;
        }

        public void Setup(TestRecord record) => Received.Add(record.Location);
    }
}
