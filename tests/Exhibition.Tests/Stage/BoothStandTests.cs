/*
 * Checks a booth's product stand, from its icon's movement to the products it lays out and the
 * view that opens them. The icon test builds a stand in a bare world; the others take a stand of
 * gold booth 1 from a loaded hall. There Setup turns the booth record into items on the shelves,
 * Interact opens the stand view, and the view's calls change which item's camera is active. Setup
 * has to run before Interact, as the products come from it.
 */
using Autofac;
using System.Numerics;
using Exhibition.Engine;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class BoothStandTests
{
    [Fact]
    public void The_icon_bobs_down_and_smaller_then_back_up_with_a_full_turn_for_ever()
    {
        var world = new World();
        var stand = world.CreatePersistentObject("stand");
        var icon = new SceneObject("Icon", stand.Transform).Transform;
        icon.LocalPosition = new Vector3(0, 2.45f, 0);
        stand.AddComponent(new BoothStand { icon = icon });
        world.Step(0);

        // The bob takes 1.2 s. After 30 frames of 0.02 s (0.6 s) the icon is lowest, 0.3 down and
        // at scale 0.8; at 0.9 s it is part of the way through its turn, at 1.2 s it is back, and
        // at 1.8 s it is low again, which shows that the movement repeats.
        world.StepFrames(30, 0.02f);
        var low = (icon.LocalScale.X, icon.LocalPosition.Y);
        world.StepFrames(15, 0.02f);
        var turning = Rotations.Yaw(icon.LocalRotation);
        world.StepFrames(15, 0.02f);
        var back = (icon.LocalScale.X, icon.LocalPosition.Y, Rotations.Yaw(icon.LocalRotation));
        world.StepFrames(30, 0.02f);

        Assert.Equal(10, stand.Layer);
        Assert.Equal(0.8f, low.Item1, 3);
        Assert.Equal(2.15f, low.Item2, 3);
        Assert.InRange(Rotations.Wrap360(turning), 90f, 270f);
        Assert.Equal(1f, back.Item1, 3);
        Assert.Equal(2.45f, back.Item2, 3);
        // The angle is compared as a difference, because a full turn may read as just under 360
        // instead of 0.
        Assert.Equal(0f, Rotations.DeltaAngle(0, back.Item3), 1);
        Assert.Equal(0.8f, icon.LocalScale.X, 3);
    }

    [Fact]
    public void Products_of_the_stand_with_a_picture_sit_at_equal_spacing_as_many_as_the_shelves_hold()
    {
        using var harness = new StageHarness();
        var stand = GoldStand(harness, 2);
        // Two shelves of three make six slots, fewer than the eight products of this stand, so the
        // layout has to cut the list.
        stand.ImagePerShelf = 3;
        stand.start = stand.start[..2];
        stand.end = stand.end[..2];
        var booth = BoothRecords.Of(1, 1, Exhibition.Stage.BoothTypes.Gold, "Aurora Robotics", 11).WithProducts(3, 8);
        // The product without a picture stands first in the record. Were it not left out, it would
        // take the first slot and shift the ids checked below.
        booth.standItems = [BoothRecords.Product(booth, 2, 99, image: null), .. booth.standItems!];

        stand.Setup(booth);

        // Eight products of stand 2 (and one without a picture, left out), two shelves of three: six, at 1/4, 2/4 and 3/4.
        Assert.Equal(6, stand.items.Count);
        // Product ids are the stand times 10 plus the number, so stand 2 holds 21 to 28, and
        // subtracting 20 leaves the number.
        Assert.Equal([1, 2, 3, 4, 5, 6], stand.itemesData.Select(p => p.id!.Value - 20));
        var length = Vector3.Distance(stand.start[0].Position, stand.end[0].Position);
        var along = Vector3.Normalize(stand.end[0].Position - stand.start[0].Position);
        for (var i = 0; i < 6; i++)
        {
            var shelf = stand.start[i / 3].Position;
            var offset = stand.items[i].Transform.Position - shelf;
            // Item 4, for example, is on shelf 4 / 3 = 1 at position 4 % 3 = 1, so it lies 2/4 of
            // the length from that shelf's start. The length and direction of the first shelf
            // serve for both.
            Assert.Equal(length * ((i % 3) + 1) / 4f, Vector3.Dot(offset, along), 3);
            Assert.True(offset.Y > 0.1f, "product " + i + " does not stand on its shelf");
        }

        Assert.Equal(5, stand.index.value);
        Assert.True(stand.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// Either factor of shelves times products per shelf can be zero, and each alone must leave the
    /// stand empty.
    /// </summary>
    public static TheoryData<string, int, int> NoSlots => new()
    {
        { "no products per shelf", 0, 3 },
        { "no shelf", 3, 0 },
    };

    [Theory]
    [MemberData(nameof(NoSlots))]
    public void A_stand_without_a_slot_is_a_stand_without_products_even_when_the_record_has_some(string what, int perShelf, int shelves)
    {
        using var harness = new StageHarness();
        var stand = GoldStand(harness, 1);
        stand.ImagePerShelf = perShelf;
        stand.start = stand.start[..shelves];
        stand.end = stand.end[..shelves];

        stand.Setup(BoothRecords.Seeded(1, 1, Exhibition.Stage.BoothTypes.Gold, "Aurora Robotics"));
        // Interact is called directly and so gets past the disabled collider; even then the host
        // is told nothing and no statistics are sent.
        stand.Interact();

        Assert.True(stand.items.Count == 0, what);
        Assert.Empty(stand.itemesData);
        Assert.False(stand.GetComponent<Collider>()!.Enabled);
        Assert.Empty(harness.Sender.Calls);
        Assert.Empty(harness.Web.BoothStatistics);
    }

    [Fact]
    public void Opening_a_stand_shows_the_first_product_and_next_and_previous_go_round_the_products()
    {
        using var harness = new StageHarness();
        var stand = GoldStand(harness, 3);
        var booth = BoothRecords.Seeded(1, 1, Exhibition.Stage.BoothTypes.Gold, "Aurora Robotics");
        stand.Setup(booth);
        var view = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<StandViewController>();
        // Writes one mark per product, its index if its camera is active and a dash if not, so a
        // single string also shows that no second camera is left on.
        string Live() => string.Join(" ", stand.items.Select((item, i) => item.cam!.SceneObject.ActiveSelf ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

        stand.Interact();
        harness.Wait(StandViewController.FadeSeconds);
        var opened = (view.IsOpen, view.View.canvasGroup.Alpha, Live());
        // Next moves down the list and wraps from 0 to 2; the two Pre calls move up, from 2 round
        // to 0 and on to 1.
        view.Next();
        var afterNext = Live();
        view.Pre();
        view.Pre();
        var afterPre = Live();
        view.ShowItem();
        view.StopShow();
        // The wait runs a little past the fade, since the view's object is switched off only once
        // it has faded out.
        harness.Wait(StandViewController.FadeSeconds + 0.05);

        Assert.Equal((true, 1f, "0 - -"), opened);
        Assert.Equal("- - 2", afterNext);
        Assert.Equal("- 1 -", afterPre);
        // The caption counts from one, so index 1 of three products reads 2 / 3.
        Assert.Equal("Product 3-2   2 / 3", view.View.caption.Content);
        Assert.Equal("- - -", Live());
        Assert.False(view.View.SceneObject.ActiveSelf);
        Assert.Equal(["OnOpenStand " + JsonUtil.ToJson(booth), "OpenBoothProduct " + JsonUtil.ToJson(stand.itemesData[1])], harness.Sender.Calls);
        Assert.Equal([(booth.db_id, BoothStatisticsTypes.OpenProducts)], harness.Web.BoothStatistics);
    }

    /// <summary>Stand <paramref name="number"/> of gold booth 1 in a loaded hall, before any record arrived.</summary>
    private static BoothStand GoldStand(StageHarness harness, int number)
    {
        var scene = harness.LoadStage();
        var gold = scene.FindComponents<GoldBoothController>().Single(b => b.id == 1);
        return gold.stands.Single(s => s.StandNumber == number);
    }
}
