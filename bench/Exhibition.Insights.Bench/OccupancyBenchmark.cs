using BenchmarkDotNet.Attributes;
using Exhibition.Config;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;

namespace Exhibition.Insights.Bench;

/// <summary>
/// The floor server's occupancy with 1,000 walking visitors: one second's sample (grid cell, booth attribution,
/// visits), and the minute's form built once a minute. Per frame at the server's 30 Hz: Sample / 30 + Minute / 1,800.
/// </summary>
[MemoryDiagnoser]
public class OccupancyBenchmark
{
    private OccupancyRecorder recorder = null!;
    private Walkers walkers = null!;

    [Params(1000)]
    public int Visitors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var hall = HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));
        recorder = new OccupancyRecorder(hall, 1);
        walkers = new Walkers(hall, Visitors);
        for (var i = 0; i < 30; i++)
        {
            walkers.Step();
            recorder.Sample(walkers.Occupants);
        }
    }

    [Benchmark]
    public void Sample() => recorder.Sample(walkers.Occupants);

    [Benchmark]
    public int Minute()
    {
        for (var i = 0; i < 60; i++)
        {
            recorder.Sample(walkers.Occupants);
        }

        return recorder.TakeMinute(DateTimeOffset.UnixEpoch)!.ToForm().Count;
    }
}
