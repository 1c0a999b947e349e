/*
 * Load-tests a broadcast relay by walking bots against it and measuring a fixed window. Bots join
 * first, then counter totals are taken as a baseline, and after the set seconds the differences
 * become the summary. The loop drives sending through Step, while the receive counters it sums are
 * filled by the bots' transport callbacks.
 */
using Exhibition.Engine.Timing;
using Exhibition.Launcher.Hosting;
using Exhibition.Stage;

namespace Exhibition.Launcher.Bots;

/// <summary>Runs relay bots on one thread at the visitor bots' frame rate and counts what the relay delivered.</summary>
public static class RelaySwarm
{
    public static BotSummary Run(Uri relay, BotsOptions options, HallLayout hall, float speed, ITimeSource time, CancellationToken cancellation, ProgressLine? progress = null)
    {
        var bots = new List<RelayBot>();
        for (var i = 0; i < options.Count; i++)
        {
            // The constructor already starts connecting. Start points are reused in turn, and i +
            // 1 is both the net id and the seed of the bot's walk.
            bots.Add(new RelayBot(relay, hall.bounds, hall.startPoints[i % hall.startPoints.Length], (uint)(i + 1), speed, options.SendRate ?? RelayBot.DefaultSendRate));
        }

        var origin = time.Seconds;
        var last = 0.0;
        double? walkStart = null;
        long atStart = 0;
        long sentAtStart = 0;
        var joinDeadline = 30.0;
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                var now = time.Seconds - origin;
                var dt = (float)(now - last);
                last = now;
                foreach (var bot in bots)
                {
                    bot.Step(now, dt);
                }

                // A refused bot counts as settled; one that stays silent holds the start back for
                // 30 seconds at most.
                if (walkStart is null && (bots.All(b => b.IsConnected || b.IsDisconnected) || now > joinDeadline))
                {
                    walkStart = now;
                    // Traffic from the joining phase is subtracted later, so it does not inflate
                    // the result.
                    atStart = bots.Sum(b => b.PositionUpdatesReceived);
                    sentAtStart = bots.Sum(b => b.SamplesSent);
                    // The load scripts wait for this line before they measure.
                    progress?.Show("walking for " + options.Seconds + " s: " + bots.Count(b => b.IsConnected) + " of " + bots.Count + " relay bots connected", now, now: true);
                }

                if (walkStart is { } start && now - start >= options.Seconds)
                {
                    var connected = bots.Count(b => b.IsConnected);
                    var seconds = now - start;
                    // 12000 messages over 60 s from 10 connected bots give 20 per bot per second;
                    // null avoids dividing by zero.
                    var offered = connected > 0 && seconds > 0 ? (bots.Sum(b => b.SamplesSent) - sentAtStart) / seconds / connected : (double?)null;
                    return new BotSummary(bots.Count, connected, connected, 0, bots.Count - connected, null, null, null, bots.Sum(b => b.PositionUpdatesReceived) - atStart, seconds, OfferedPerBot: offered);
                }

                // Counted from this frame's start, so a late frame is not followed by a catch-up
                // burst.
                FrameLoop.WaitUntil(time, origin + now + (1.0 / options.FrameRate), cancellation, spin: false);
            }

            // Only cancellation leads here, and partial counts are dropped.
            return new BotSummary(bots.Count, 0, 0, 0, bots.Count, null, null, null, 0, 0);
        }
        finally
        {
            foreach (var bot in bots)
            {
                bot.Stop();
                bot.Dispose();
            }
        }
    }
}
