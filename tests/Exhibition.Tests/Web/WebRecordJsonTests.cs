/*
 * Pins the JSON shape of the web records in both directions through JsonUtil. The writing tests
 * compare key names, key order and computed identities; the reading tests feed literal JSON and
 * check which property each key lands in. Several records carry two numbers, a row number and a
 * location, under property names that differ from the JSON keys, so a renamed property or
 * attribute shows up here first. Nothing touches the network, and the tests share no state.
 */
using System.Text.Json;
using Exhibition.App;
using Exhibition.Meetings;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>The back-end records as the host payloads write them and as the answers read them.</summary>
public sealed class WebRecordJsonTests
{
    /// <summary>
    /// Each row pairs a record with its exact top-level keys in written order. Keys are
    /// case-sensitive here: "id" and "ID" are two separate entries of the same object.
    /// </summary>
    public static TheoryData<object, string[]> Payloads => new()
    {
        { new ThemBannerData(), ["id", "banner", "location", "theme_id", "created_at", "updated_at", "deleted_at", "link", "image"] },
        { new ThemeImageData(), ["id", "location", "image", "link", "ID"] },
        { new BoothImageData(), ["id", "reservation_id", "image"] },
        { new StandItemData(), ["url", "image", "description", "reservation_id", "id", "drawer_number"] },
        { new ThemeVideoData(), ["id", "video", "thumbnail_url", "location", "ID"] },
        { new BoothVideoData(), ["id", "reservation_id", "video", "thumbnail_url"] },
        {
            new BoothData { images = [new()], vidoes = [new()], standItems = [new()] },
            ["db_id", "id", "userID", "boothType", "title", "description", "website", "jitsi_room_name", "logo", "images", "vidoes", "standItems", "ID"]
        },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void A_record_is_written_with_its_keys_in_order(object record, string[] keys)
    {
        // EnumerateObject follows document order, so moving a property fails this test just as
        // renaming one does.
        using var document = JsonDocument.Parse(JsonUtil.ToJson(record));

        Assert.Equal(keys, document.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Identities_are_written_as_the_same_number_as_the_slot()
    {
        // The slot goes out twice, as "location" and again as "ID", while db_id becomes "id". For
        // a booth the type leads the identity: type 2 with slot 2005 gives 2 * 100000 + 2005 =
        // 202005.
        var image = JsonUtil.ToJson(new ThemeImageData { db_id = 1, id = 1004, url = "i.png" });
        var booth = JsonUtil.ToJson(new BoothData { id = 2005, boothType = 2 });

        Assert.Equal("{\"id\":1,\"location\":1004,\"image\":\"i.png\",\"link\":null,\"ID\":1004}", image);
        Assert.EndsWith("\"ID\":202005}", booth);
    }

    /// <summary>
    /// A missing location and a null one both end as 0 instead of failing. The third row shows that
    /// key matching ignores case, since "Location" still fills the slot.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":3,\"banner\":\"b.png\"}", 0)]
    [InlineData("{\"id\":3,\"location\":null}", 0)]
    [InlineData("{\"id\":3,\"Location\":2001}", 2001)]
    public void A_banner_without_a_location_has_identity_zero(string text, int identity)
    {
        var banner = JsonUtil.FromJson<ThemBannerData>(text)!;

        Assert.Equal((3, identity), (banner.db_id, banner.ID));
    }

    [Fact]
    public void Meeting_records_read_their_renamed_keys()
    {
        // "id" fills db_id, "room_id" fills both id and ID, and "title" is read as the speaker.
        var reservation = JsonUtil.FromJson<MeetingReservationData>(
            "{\"id\":9,\"room_id\":2,\"date_from\":\"2020-06-29 23:00:00\",\"date_to\":\"2020-06-30 00:00:00\",\"title\":\"Keynote\",\"description\":\"Opening\",\"zoom_link\":\"http://z\",\"location\":2002}")!;
        var meeting = JsonUtil.FromJson<MeetingData>("{\"id\":9,\"date_from\":\"a\",\"date_to\":\"b\",\"name\":\"Dr. X\",\"title\":\"Talk\"}")!;
        var room = JsonUtil.FromJson<MeetingRoomData>("{\"id\":2,\"title\":\"Room\",\"Speaker\":\"S\",\"location\":2002}")!;

        Assert.Equal((9, 2, 2, "Keynote", "Opening", "http://z", 2002), (reservation.db_id, reservation.id, reservation.ID, reservation.speaker, reservation.description, reservation.zoomLink, reservation.location));
        Assert.Equal((9, "Dr. X", "Talk"), (meeting.ID, meeting.speaker, meeting.title));
        Assert.Equal((2, "S", 2002), (room.ID, room.Speaker, room.location));
    }

    [Fact]
    public void A_null_where_a_plain_number_belongs_makes_the_record_unreadable()
    {
        // Unlike the banner's location, these numbers do not accept null: the whole record is
        // rejected with a JsonException, not defaulted to 0.
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJson<GetUserModel>("{\"message\":\"available\",\"user_count\":null}"));
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJson<StandItemData>("{\"drawer_number\":null}"));
    }
}
