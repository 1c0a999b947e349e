using Exhibition.Networking.Transports;

namespace Exhibition.Networking.Tests;

public sealed class WebSocketTransportTests
{
    private const string Valid = "GET /floor HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: keep-alive, Upgrade\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==";

    [Fact]
    public void The_accept_value_is_the_one_of_the_websocket_standard()
    {
        Assert.Equal("s3pPLMBiTxaQ9kYGzzhZRbK+xOo=", WebSocketHandshake.AcceptValue("dGhlIHNhbXBsZSBub25jZQ=="));
        Assert.Equal("dGhlIHNhbXBsZSBub25jZQ==", WebSocketHandshake.ValidKey(Valid));
    }

    [Theory]
    [InlineData("POST /floor HTTP/1.1", "GET /floor HTTP/1.1")]
    [InlineData("Upgrade: h2c", "Upgrade: websocket")]
    [InlineData("Connection: close", "Connection: keep-alive, Upgrade")]
    [InlineData("Sec-WebSocket-Version: 8", "Sec-WebSocket-Version: 13")]
    [InlineData("Sec-WebSocket-Key: c2hvcnQ=", "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==")]
    [InlineData("X-Nothing: 1", "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==")]
    public void A_request_that_is_not_a_valid_upgrade_is_refused(string broken, string replaces)
    {
        Assert.Null(WebSocketHandshake.ValidKey(Valid.Replace(replaces, broken, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_certificate_description_gives_the_path_and_password()
    {
        var transport = new WebSocketTransport();
        transport.UseCertificateDescription("{\"path\":\"/data/cert.pfx\",\"password\":\"pw\"}");

        Assert.Equal(("/data/cert.pfx", "pw"), (transport.certificatePath, transport.certificatePassword));
    }
}
