/*
 * Covers MockNativeSender, which logs what it is asked to do and answers the user question from a
 * MockServerDataBase held in memory. The tests capture the log before they call a sender made by
 * Create, then look for the expected line. Booth calls read a JSON payload first, and a payload
 * that cannot be read becomes a logged error.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Tests.Host;

public sealed class MockNativeSenderTests
{
    /// <summary>
    /// The expected log lines carry jitsi_room_name, not the ids or the title.
    /// </summary>
    private const string Booth = "{\"db_id\":8,\"id\":1001,\"jitsi_room_name\":\"acme-room\",\"title\":\"Acme\"}";

    /// <summary>
    /// Index 0 selects the only record, whose text GetUserInfo must return unchanged.
    /// </summary>
    private readonly MockServerDataBase dataBase = new() { ClientsInfos = ["{\"id\":12,\"name\":\"Ann\"}"], index = 0 };

    [Theory]
    [InlineData(true, "enter booth chat room : acme-room")]
    [InlineData(false, "exit booth chat room : acme-room")]
    public void Booth_rooms_are_logged_by_their_chat_room_name(bool enter, string expected)
    {
        using var log = Log.Capture();
        var sender = Create();

        if (enter)
        {
            sender.EnterBoothRoom(Booth);
        }
        else
        {
            sender.ExitBoothRoom(Booth);
        }

        Assert.True(log.Contains(LogLevel.Info, expected));
    }

    [Fact]
    public void A_booth_payload_that_does_not_parse_is_an_error_not_a_crash()
    {
        using var log = Log.Capture();

        // An exception escaping from here would fail the test before the log is checked.
        Create().EnterBoothRoom("{not json");

        Assert.True(log.ContainsPart(LogLevel.Error, "the booth payload cannot be read"));
    }

    [Fact]
    public void The_user_is_the_mock_data_base_record_and_links_are_only_logged()
    {
        using var log = Log.Capture();
        var sender = Create();

        sender.goTo("https://example.org/", tryOpenWebView: true);
        sender.logout();

        Assert.Equal("{\"id\":12,\"name\":\"Ann\"}", sender.GetUserInfo());
        Assert.Equal(0, sender.GetDefaultFloor());
        Assert.True(log.Contains(LogLevel.Info, "redirecting to url : https://example.org/"));
        Assert.True(log.Contains(LogLevel.Info, "logging out"));
    }

    private MockNativeSender Create() => new(dataBase, new Constants(), new UserData());
}
