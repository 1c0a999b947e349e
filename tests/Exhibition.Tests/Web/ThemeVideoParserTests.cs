/*
 * Checks how the theme video parser turns a JSON array into records, calling its shared instance
 * on plain text without a server or a world.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class ThemeVideoParserTests
{
    /// <summary>
    /// The element's own id goes to db_id, while location fills both id and ID: id 4 at location
    /// 1003 gives db_id 4 and slot 1003. A missing location leaves slot 0.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":4,\"video\":\"v.mp4\",\"location\":1003,\"thumbnail_url\":\"t.png\"}", 4, 1003, "v.mp4", "t.png")]
    [InlineData("{\"id\":5,\"video\":null}", 5, 0, null, null)]
    public void A_theme_video_takes_its_slot_from_the_location(string element, int dbId, int slot, string? video, string? thumbnail)
    {
        var record = Assert.Single(ThemeVideoParser.Instance.Parse("[" + element + "]"));

        Assert.Equal((dbId, slot, slot, video, thumbnail), (record.db_id, record.id, record.ID, record.video, record.thumbnail));
    }

    [Fact]
    public void An_element_without_its_id_is_skipped()
    {
        var records = ThemeVideoParser.Instance.Parse("[{\"id\":null,\"location\":1},{\"id\":2,\"location\":2}]");

        Assert.Equal([2], records.Select(r => r.db_id));
    }
}
