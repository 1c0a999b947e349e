/*
 * Simulates minutes of hall occupancy and measures the form each would post, or hands the
 * arguments to BenchmarkDotNet. For each minute PrintBytes steps the walkers and samples them 60
 * times, then turns the recorder's minute into a form and keeps its encoded length. Nothing waits
 * for real time, so a simulated minute lasts only as long as its computation.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Exhibition.Config;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;

namespace Exhibition.Insights.Bench;

/// <summary>
/// `bytes [visitors] [minutes]` prints the form bytes a floor server posts per minute for that many walking
/// visitors (median over the minutes); anything else runs the BenchmarkDotNet suites.
/// </summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bytes")
        {
            var visitors = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
            var minutes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
            PrintBytes(visitors, minutes);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void PrintBytes(int visitors, int minutes)
    {
        var hall = HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));
        var recorder = new OccupancyRecorder(hall, 1);
        var walkers = new Walkers(hall, visitors);
        var sizes = new List<long>();
        for (var minute = 0; minute < minutes; minute++)
        {
            for (var second = 0; second < 60; second++)
            {
                // Walk first, then sample, so that each sample sees positions one second further
                // on.
                walkers.Step();
                recorder.Sample(walkers.Occupants);
            }

            // The minute's time counts from the Unix epoch, not the clock, so it is the same in
            // each run.
            var form = recorder.TakeMinute(DateTimeOffset.UnixEpoch.AddMinutes(minute))!.ToForm();
            sizes.Add(OccupancyPoster.EncodedLength(form));
            if (minute == minutes - 1)
            {
                Console.WriteLine("last minute: cells " + form["cells"]!.Length + ", presence " + form["presence"]!.Length + ", visits " + form["visits"]!.Length + " characters");
            }
        }

        sizes.Sort();
        // With an even count the median is the upper middle value: for 10 minutes, sizes[5], the
        // sixth smallest.
        Console.WriteLine(visitors + " visitors: median " + sizes[sizes.Count / 2] + " bytes posted per minute (smallest " + sizes[0] + ", largest " + sizes[^1] + ", over " + minutes + " minutes)");
    }
}
