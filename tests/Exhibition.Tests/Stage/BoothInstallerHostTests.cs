/*
 * Runs the stage against a real development back end and compares each booth with the floor plan
 * in the hall document. The fixture starts one server, which both floor cases share, and removes
 * its data afterwards.
 */
using Exhibition.Backend;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

/// <summary>The development back end without token checks, seeded for two floors.</summary>
public sealed class SeededBackendFixture : IAsyncLifetime
{
    /// <summary>
    /// A new GUID for each fixture keeps parallel or earlier runs from sharing data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-hall-backend-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the first test runs.
    /// </summary>
    public BackendServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder });

    public async Task DisposeAsync()
    {
        // The server stops first, so that it no longer uses the folder when it is deleted.
        await Server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}

public sealed class BoothInstallerHostTests(SeededBackendFixture backend) : IClassFixture<SeededBackendFixture>
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task With_the_seeded_floor_every_company_of_the_plan_shows_at_its_booth_and_empty_places_stay_empty(int floor)
    {
        using var harness = new StageHarness(floor: floor, backendHost: backend.Server.HostAndPort);
        var scene = harness.LoadStage();
        var host = Assert.Single(scene.FindComponents<BoothInstallerHost>());
        var booths = scene.FindComponents<BaseBoothController>();
        var plan = HallDoc.Load().Floor(floor);

        // Ends as soon as one booth has data, so the checks below rely on the whole list being
        // applied together.
        await harness.StepUntil(() => booths.Any(b => b.Data is not null), "the floor's booth list");

        foreach (var row in plan)
        {
            var booth = Assert.Single(booths, b => b.ID == row.Identity);
            Assert.Same(booth, host.boothRepo[row.Identity]);
            // An empty place has no company in the plan, so null is expected here and an empty
            // sign below.
            Assert.Equal(row.Company, booth.Data?.title);
            Assert.Equal(row.Company ?? string.Empty, booth.titleSign!.Content);
        }
    }
}
