/*
 * Checks how a booth takes on the company record that the web service returns for its place:
 * title, pictures, products, signs and chat area. A test loads the stage, answers the booth
 * request through the harness's web double, then reads the booth or uses its signs and chat area.
 * Calls to the host page and visit statistics are recorded by the harness and compared as whole
 * lists, so an extra or repeated call fails too. The helpers at the end find a booth by place and
 * hide which booth type has which parts.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Physics;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class BaseBoothControllerTests
{
    /// <summary>
    /// A null expected text stands for the shaped form of the title, which is worked out in the
    /// test with ArabicFix.
    /// </summary>
    [Theory]
    [InlineData("Aurora Robotics", "Aurora Robotics", false)]
    [InlineData("شركة النيل", null, true)]
    public void The_booth_sign_shows_the_company_title_from_the_record(string title, string? shown, bool rightToLeft)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var booth = Booth(scene, 1);
        Assert.Equal(string.Empty, booth.titleSign!.Content);

        harness.Web.AnswerBooths([BoothRecords.Of(1, 1, Exhibition.Stage.BoothTypes.Gold, title, 11)]);

        Assert.Equal(shown ?? ArabicFix.Fix(title), booth.titleSign.Content);
        // Only the right-to-left row is really tested here, by requiring that shaping changed the
        // text; the other compares the title with null and passes.
        Assert.NotEqual(title, rightToLeft ? booth.titleSign.Content : null);
        Assert.Equal(rightToLeft, booth.titleSign.IsRightToLeft);
        // Place 2 had no record in the answer, so its sign stays empty.
        Assert.Equal(string.Empty, Booth(scene, 2).titleSign!.Content);
    }

    /// <summary>
    /// Pictures are all or nothing. A record with too few for the booth's frames, such as 10 for a
    /// gold booth that needs 11, leaves frames, stands and signs unfilled, even if it has products.
    /// Extra pictures are ignored: 20 on a silver booth still fill 14 frames.
    /// </summary>
    public static TheoryData<string, int, int, BoothData, int, int[], bool> SetUps => new()
    {
        // case, place, type, record, frames showing a picture, products per stand, signs (web site and biography) set
        { "gold as seeded", 1, Exhibition.Stage.BoothTypes.Gold, BoothRecords.Seeded(1, 1, Exhibition.Stage.BoothTypes.Gold, "Aurora Robotics"), 11, [3, 3, 3, 3], true },
        { "silver as seeded", 3, Exhibition.Stage.BoothTypes.Silver, BoothRecords.Seeded(1, 3, Exhibition.Stage.BoothTypes.Silver, "Cobalt Mobility"), 14, [3, 3], true },
        { "bronze as seeded", 7, Exhibition.Stage.BoothTypes.Bronze, BoothRecords.Seeded(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Garnet Textiles"), 9, [3], true },
        { "information as seeded", 13, Exhibition.Stage.BoothTypes.Information, BoothRecords.Seeded(1, 13, Exhibition.Stage.BoothTypes.Information, "Meridian Travel"), 4, [], true },
        { "silver with 5 pictures", 6, Exhibition.Stage.BoothTypes.Silver, BoothRecords.Of(1, 6, Exhibition.Stage.BoothTypes.Silver, "Falcon Logistics", 5).WithProducts(2, 3), 0, [0, 0], false },
        { "gold with 10 pictures", 2, Exhibition.Stage.BoothTypes.Gold, BoothRecords.Of(1, 2, Exhibition.Stage.BoothTypes.Gold, "Blue Cedar Foods", 10).WithProducts(4, 3), 0, [0, 0, 0, 0], false },
        { "silver with 20 pictures and no products", 4, Exhibition.Stage.BoothTypes.Silver, BoothRecords.Of(1, 4, Exhibition.Stage.BoothTypes.Silver, "Dune Solar", 20), 14, [0, 0], true },
        { "bronze with 8 products on its stand", 9, Exhibition.Stage.BoothTypes.Bronze, BoothRecords.Of(1, 9, Exhibition.Stage.BoothTypes.Bronze, "Indigo Learning", 9).WithProducts(1, 8), 9, [8], true },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void Each_booth_type_fills_its_frames_stands_and_signs_from_the_record(string what, int place, int type, BoothData record, int pictures, int[] products, bool signs)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var booth = Booth(scene, place);
        Assert.Equal(type, booth.TypeID);

        harness.Web.AnswerBooths([record]);
        // The count is read again after each finished download, because finishing one can bring up
        // the next.
        while (harness.Web.Downloads.Count > 0)
        {
            harness.Web.Finish(new Engine.Rendering.Texture2D(4, 3));
        }

        harness.Step(2);
        // A frame or product counts as filled when its texture is no longer the palette's
        // placeholder.
        var placeholder = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<HallKit>().Palette.Picture.MainTexture;
        var shown = booth.frames.Count(f => f.SharedMaterial!.MainTexture != placeholder);
        Assert.True(pictures == shown, what + ": " + shown + " frames show a picture");
        // Filled frames come first in the list and are on the layer that can be pointed at.
        Assert.All(booth.frames.Take(pictures), f => Assert.Equal(Layers.Intractable, f.SceneObject.Layer));
        Assert.Equal(products, Stands(booth).Select(s => s.items.Count(i => i.image!.SharedMaterial!.MainTexture != placeholder)));
        // A stand without products has its collider off, so it can't be hit.
        Assert.Equal(products.Select(p => p > 0), Stands(booth).Select(s => s.GetComponent<Collider>()!.Enabled));
        // A booth type without this sign yields null, which never equals a title, so both sides
        // are false. The biography check below works the same way.
        Assert.Equal(signs && Website(booth) is not null, Website(booth)?.Title == record.title + CompanyWebsite.TitleSuffix);
        Assert.Equal(signs && Bio(booth) is not null, Bio(booth)?.bio == record.description);

        // The booth's chat area works whatever the record holds.
        booth.boothChatArea!.Enter();
        Assert.Equal(["EnterBoothRoom " + JsonUtil.ToJson(record)], harness.Sender.Calls);
    }

    /// <summary>
    /// Each role is announced to the host page, but only a Client adds to the booth's visitor
    /// count.
    /// </summary>
    [Theory]
    [InlineData(ClientType.Client, true)]
    [InlineData(ClientType.Admin, false)]
    [InlineData(ClientType.Assistant, false)]
    public void Entering_the_chat_area_tells_the_host_and_counts_a_visitor_only(ClientType role, bool counted)
    {
        using var harness = new StageHarness(role: role);
        var scene = harness.LoadStage();
        var record = BoothRecords.Of(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Garnet Textiles", 9);
        harness.Web.AnswerBooths([record]);
        var area = Booth(scene, 7).boothChatArea!;

        area.Enter();
        Assert.True(area.effect!.SceneObject.ActiveSelf);
        area.Exit();

        var json = JsonUtil.ToJson(record);
        Assert.Equal(["EnterBoothRoom " + json, "ExitBoothRoom " + json], harness.Sender.Calls);
        // One entry for a visitor, since leaving the area isn't counted.
        Assert.Equal(counted ? [(record.db_id, BoothStatisticsTypes.EnterChatArea)] : [], harness.Web.BoothStatistics);
        Assert.False(area.effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_record_for_a_place_wins_and_the_host_hears_each_entry_once()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var first = BoothRecords.Of(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Garnet Textiles", 9);
        var second = BoothRecords.Of(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Harbor Glass", 9);
        // Both records claim place 7 on floor 1, so the order in this list decides which one is
        // shown.
        harness.Web.AnswerBooths([first, second]);
        var booth = Booth(scene, 7);

        booth.boothChatArea!.Enter();
        booth.boothChatArea.Exit();

        var json = JsonUtil.ToJson(first);
        Assert.Equal("Garnet Textiles", booth.titleSign!.Content);
        Assert.Equal(["EnterBoothRoom " + json, "ExitBoothRoom " + json], harness.Sender.Calls);
        Assert.Equal([(first.db_id, BoothStatisticsTypes.EnterChatArea)], harness.Web.BoothStatistics);
        var queue = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<ClientImageLoadManager>();
        // The request being loaded is no longer in the waiting list, so it is added. Nine is one
        // record's pictures; 18 would mean the second record had been queued as well.
        Assert.Equal(9, queue.Requests.Count + (queue.InProcess is null ? 0 : 1));
    }

    [Fact]
    public void A_booth_without_a_chat_area_logs_it_and_still_shows_its_title()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var booth = Booth(scene, 3);
        // Removed before the records arrive, so setting up the booth meets the missing area and
        // has to carry on past it.
        booth.boothChatArea = null;
        using var log = Log.Capture();

        harness.Web.AnswerBooths([BoothRecords.Of(1, 3, Exhibition.Stage.BoothTypes.Silver, "Cobalt Mobility", 14)]);

        Assert.True(log.Contains(LogLevel.Error, BaseBoothController.NoChatAreaConnected));
        Assert.Equal("Cobalt Mobility", booth.titleSign!.Content);
        Assert.Equal("Cobalt Mobility Ecommerce", Website(booth)!.Title);
    }

    /// <summary>
    /// The gold and bronze rows sit on either side of the limit: 10 against 11 pictures, and 8
    /// against 9.
    /// </summary>
    [Theory]
    [InlineData(1, Exhibition.Stage.BoothTypes.Gold, 10, false)]
    [InlineData(1, Exhibition.Stage.BoothTypes.Gold, 11, true)]
    [InlineData(6, Exhibition.Stage.BoothTypes.Silver, 5, false)]
    [InlineData(4, Exhibition.Stage.BoothTypes.Silver, 20, true)]
    [InlineData(9, Exhibition.Stage.BoothTypes.Bronze, 8, false)]
    [InlineData(9, Exhibition.Stage.BoothTypes.Bronze, 9, true)]
    public void The_web_site_sign_is_set_only_when_the_record_fills_every_frame(int place, int type, int pictures, bool set)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var record = BoothRecords.Of(1, place, type, "Dune Solar", pictures);

        harness.Web.AnswerBooths([record]);
        var sign = Website(Booth(scene, place))!;
        // Interact is called in both cases: a sign that was not set must neither open a page nor
        // count a visit.
        sign.Interact();

        Assert.Equal(set ? "Dune Solar Ecommerce" : CompanyWebsite.DefaultTitle, sign.Title);
        Assert.Equal(sign.Title, sign.label!.Content);
        Assert.Equal(set ? ["goTo " + record.website + " True"] : [], harness.Sender.Calls);
        Assert.Equal(set ? [(record.db_id, BoothStatisticsTypes.VisitWebsite)] : [], harness.Web.BoothStatistics);
    }

    [Fact]
    public void The_biography_sign_opens_the_company_s_story_and_counts_a_reading()
    {
        using var harness = new StageHarness();
        var center = harness.AddNotificationCenter();
        var scene = harness.LoadStage();
        var record = BoothRecords.Seeded(1, 13, Exhibition.Stage.BoothTypes.Information, "Meridian Travel");
        harness.Web.AnswerBooths([record]);
        var bio = Bio(Booth(scene, 13))!;

        bio.Interact();
        // The window is given a few frames to open before it is read.
        harness.Step(5);

        Assert.True(center.okInstance.window.IsOpen);
        Assert.Equal(("Meridian Travel", record.description), (center.okInstance.window.titleText!.Content, center.okInstance.window.descriptionText!.Content));
        Assert.Equal([(record.db_id, BoothStatisticsTypes.ReadBio)], harness.Web.BoothStatistics);
        // The sign's label keeps its default title; the company's name appears only in the window,
        // unlike on the web site sign.
        Assert.Equal(CompayBio.DefaultTitle, bio.label!.Content);
    }

    [Fact]
    public void Pointing_at_the_web_site_sign_shows_the_hand_and_leaving_it_the_arrow()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var cursor = harness.Host.Resolve<MouseCursorController>();
        var sign = Website(Booth(scene, 1))!;

        sign.OnEnter();
        // Read before OnExit, which changes the shape again.
        var over = cursor.Shape;
        sign.OnExit();

        Assert.Equal(CursorShape.Hand, over);
        Assert.Equal(CursorShape.Arrow, cursor.Shape);
    }

    /// <summary>
    /// The last three digits of a booth's id are its place, so an id of 1007 matches place 7.
    /// Single throws if no booth or more than one matches.
    /// </summary>
    private static BaseBoothController Booth(Engine.Scenes.Scene scene, int place) =>
        scene.FindComponents<BaseBoothController>().Single(b => b.id % 1000 == place);

    /// <summary>
    /// Null for an information booth, which has no web site sign; callers that use "!" must pick a
    /// place of another type.
    /// </summary>
    private static CompanyWebsite? Website(BaseBoothController booth) => booth switch
    {
        ScreenBoothController screen => screen.companyWebsite,
        BronzeBoothController bronze => bronze.companyWebsite,
        _ => null,
    };

    /// <summary>
    /// Null for a bronze booth, the type without a biography sign.
    /// </summary>
    private static CompayBio? Bio(BaseBoothController booth) => booth switch
    {
        ScreenBoothController screen => screen.companyBio,
        InfoBoothController info => info.companyBio,
        _ => null,
    };

    /// <summary>
    /// Gives an empty sequence for booths without stands and for a bronze booth whose stand is
    /// null, which matches the empty product list of the information row.
    /// </summary>
    private static IEnumerable<BoothStand> Stands(BaseBoothController booth) => booth switch
    {
        ScreenBoothController screen => screen.stands,
        BronzeBoothController { stand: { } stand } => [stand],
        _ => [],
    };
}
