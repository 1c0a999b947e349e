/*
 * Checks how BoothParser turns the JSON text of a booth list into BoothData records, and how a
 * booth's combined ID relates to its type and location. All but one test pass a short literal
 * through BoothParser.Instance and compare the fields of the result; the remaining one sets ID on
 * a record directly. The tests keep no state between them, so their order does not matter.
 */
using Exhibition.Engine.Logging;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class BoothParserTests
{
    /// <summary>
    /// A missing or null user_id gives -1 even though assistance_id is 5. With user 3 present, a
    /// null or missing assistance_id gives 0, and a number such as 9 comes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("\"assistance_id\":5", -1)]
    [InlineData("\"user_id\":null,\"assistance_id\":5", -1)]
    [InlineData("\"user_id\":3,\"assistance_id\":null", 0)]
    [InlineData("\"user_id\":3", 0)]
    [InlineData("\"user_id\":3,\"assistance_id\":9", 9)]
    public void The_assistant_counts_only_when_the_booth_has_a_user(string keys, int userID)
    {
        var booth = Assert.Single(BoothParser.Instance.Parse("[{" + keys + "}]"));

        Assert.Equal(userID, booth.userID);
    }

    [Fact]
    public void A_booth_element_is_copied_into_the_clients_record()
    {
        const string text = "[{\"theme_id\":1,\"dimension\":\"3x3\",\"id\":99,\"logo\":\"l.png\",\"website\":\"http://acme.test\",\"email\":\"e\",\"tel_no\":\"1\","
            + "\"mobile_no\":\"2\",\"location\":5,\"title\":\"Acme\",\"jitsi_room_name\":\"room\",\"description\":\"d\",\"user_id\":1,\"assistance_id\":8,"
            + "\"booth_type_id\":2,\"booth_id\":31,\"images\":[{\"id\":1,\"reservation_id\":2,\"image\":\"a.png\"}],"
            + "\"videos\":[{\"id\":3,\"video\":\"v.mp4\",\"thumbnail_url\":\"t.png\"}],\"product_placements\":[{\"url\":\"http://p\",\"image\":\"p.png\",\"drawer_number\":2}]}]";

        var booth = Assert.Single(BoothParser.Instance.Parse(text));

        // The key booth_id fills db_id and location fills id; the element's own id of 99 is not
        // taken. ID combines type and location: 2 * 100000 + 5 = 200005.
        Assert.Equal((31, 5, 2, 8, 200005), (booth.db_id, booth.id, booth.boothType, booth.userID, booth.ID));
        Assert.Equal(("Acme", "d", "http://acme.test", "room", "l.png"), (booth.title, booth.description, booth.website, booth.jitsi_room_name, booth.logo));
        Assert.Equal("a.png", Assert.Single(booth.images!).url);
        Assert.Equal(("v.mp4", "t.png"), (Assert.Single(booth.vidoes!).url, booth.vidoes![0].thumbnail));
        Assert.Equal(("p.png", 2), (Assert.Single(booth.standItems!).image_url, booth.standItems![0].standNum));
    }

    [Fact]
    public void Absent_keys_leave_zeros_and_no_arrays()
    {
        var booth = Assert.Single(BoothParser.Instance.Parse("[{\"location\":null}]"));

        Assert.Equal((0, 0, 0, -1), (booth.db_id, booth.id, booth.boothType, booth.userID));
        Assert.Null(booth.images);
        Assert.Null(booth.vidoes);
        Assert.Null(booth.standItems);
    }

    [Fact]
    public void Setting_the_identity_keeps_the_type_term_out_of_the_location()
    {
        var booth = new BoothData { boothType = 3 };

        // Type 3 accounts for 300000 of this value, which leaves 2001 as the location.
        booth.ID = 302001;

        Assert.Equal(2001, booth.id);
    }

    [Fact]
    public void Bad_elements_are_skipped_in_order_and_a_text_that_is_no_array_raises()
    {
        using var log = Log.Capture();

        // The second location is a text where a number is needed, so that element is dropped with
        // one logged error, while its neighbours survive in their order.
        var booths = BoothParser.Instance.Parse("[{\"location\":1},{\"location\":\"one\"},{\"location\":3}]");

        Assert.Equal([1, 3], booths.Select(b => b.id));
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => BoothParser.Instance.Parse("{\"location\":1}"));
    }
}
