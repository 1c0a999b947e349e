/*
 * Prepares a day of stored occupancy once, then times two HTTP requests that read it. Setup starts
 * the back end, simulates the walkers second by second, and saves each recorded minute straight
 * into the database folder the back end uses. It then signs in with a client that both benchmarks
 * share, and Cleanup undoes all of it.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Exhibition.Backend;
using Exhibition.Backend.Insights;
using Exhibition.Backend.Storage;
using Exhibition.Config;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;

namespace Exhibition.Insights.Bench;

/// <summary>
/// The insights of a day: a back end holding 1,440 minutes of floor 1 walked by 1,000 visitors, asked over HTTP
/// by a signed-in administrator for the whole day's heatmap PNG and for the floor page.
/// </summary>
public class HeatmapPageBenchmark
{
    /// <summary>
    /// The process id keeps benchmark processes that run side by side out of each other's data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-insights-bench-" + Environment.ProcessId);
    private BackendServer backend = null!;
    private HttpClient http = null!;

    [GlobalSetup]
    public void Setup()
    {
        backend = BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder, Reset = true }).GetAwaiter().GetResult();
        var hall = HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));
        var recorder = new OccupancyRecorder(hall, 1);
        var walkers = new Walkers(hall, 1000);
        var store = new InsightsStore(new BackendDatabase(folder));
        var start = DateTimeOffset.UtcNow.AddMinutes(-1440);
        // Cuts off the seconds so that samples fall on whole minutes: at 12:34:20 the data begins
        // at 12:34:00 a day earlier, and its last minute is 12:33.
        start = new DateTimeOffset(start.Year, start.Month, start.Day, start.Hour, start.Minute, 0, TimeSpan.Zero);
        for (var minute = 0; minute < 1440; minute++)
        {
            for (var second = 0; second < 60; second++)
            {
                walkers.Step();
                recorder.Sample(walkers.Occupants);
            }

            // Each minute is turned into form fields and parsed back, so what is stored has passed
            // the same parser as a posted form; a rejected minute ends the setup.
            var form = recorder.TakeMinute(start.AddMinutes(minute))!.ToForm();
            if (!OccupancyPost.TryParse(form["minute"], form["samples"], form["cells"], form["presence"], form["visits"], 1, out var post, out var error))
            {
                throw new InvalidOperationException(error);
            }

            store.SaveMinuteAsync(1, post!).GetAwaiter().GetResult();
        }

        // The cookie container keeps the session from the sign-in below, and the benchmark
        // requests send it along.
        http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), UseCookies = true }) { BaseAddress = new Uri(backend.BaseAddress) };
        using var signIn = http.PostAsync("/insights/sign-in", new FormUrlEncodedContent([KeyValuePair.Create("email", "admin@exhibition.test"), KeyValuePair.Create("password", BackendOptions.DefaultDemoPassword)])).GetAwaiter().GetResult();
        signIn.EnsureSuccessStatusCode();
    }

    [Benchmark]
    public int HeatmapPng() => http.GetByteArrayAsync("/insights/floor/1/heatmap.png?range=all").GetAwaiter().GetResult().Length;

    [Benchmark]
    public int FloorPage() => http.GetStringAsync("/insights/floor/1?range=all").GetAwaiter().GetResult().Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client and the server go first, so that the server is no longer using the folder
        // when it is deleted.
        http.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }
}
