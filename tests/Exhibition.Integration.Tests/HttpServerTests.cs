/*
 * Asks a floor server's control endpoint for its user count over HTTP and checks that near misses
 * of the path are refused. The harness is started before each test case and disposed after it, so
 * visitors of one case do not count in another.
 */
using System.Net;
using System.Net.Sockets;

namespace Exhibition.Integration.Tests;

/// <summary>The control endpoint of a running floor server.</summary>
public sealed class HttpServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private FloorHarness floor = null!;

    /// <summary>
    /// xUnit awaits this before each case, including each InlineData row, so each has a fresh
    /// server and port.
    /// </summary>
    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync(controlPort: FreePort());

    public async Task DisposeAsync()
    {
        http.Dispose();
        await floor.DisposeAsync();
    }

    [Fact]
    public async Task The_control_path_answers_the_user_count_as_plain_text_in_any_letter_case()
    {
        await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        await floor.JoinAsync(FloorHarness.VisitorEmail(1));

        foreach (var path in new[] { FloorHarness.ControlPath, FloorHarness.ControlPath.ToUpperInvariant() })
        {
            // No frames run during the request, so the endpoint must answer outside the frame
            // loop.
            using var answer = await http.GetAsync(Address(path));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
            Assert.NotNull(answer.Headers.Date);
            Assert.NotNull(answer.Content.Headers.LastModified);
            Assert.Equal("2", await answer.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The cases are no path at all, the right length with a different last letter, and the right
    /// path with a segment after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopr")]
    [InlineData("abcdefghijklmnopq/more")]
    public async Task Any_other_path_is_not_found(string path)
    {
        using var answer = await http.GetAsync(Address(path));

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose. The number is read before the listener is
    /// disposed, which then releases the port for the control endpoint.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private string Address(string path) => "http://127.0.0.1:" + floor.ControlPort + "/" + path;
}
