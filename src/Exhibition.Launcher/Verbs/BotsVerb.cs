/*
 * Declares the options of the load-test command and runs the bots in one of two ways. Create
 * builds a command whose action copies the parsed values into a BotsOptions for Run. Run checks
 * the relay address, floor, account range and send rate in turn and returns the usage code at the
 * first that fails, before any bot starts. It then drives RelaySwarm when a relay address was
 * given, otherwise a BotSwarm, and prints the summary.
 */
using System.CommandLine;
using Exhibition.Backend;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;
using Exhibition.Launcher.Bots;
using Exhibition.Launcher.Hosting;
using Exhibition.Stage;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition bots --count N [--floor F] [--seconds S]`: N headless visitors in load-test mode.</summary>
public static class BotsVerb
{
    public static Command Create()
    {
        var common = new CommonOptions("Not used by the bots: they keep their files in a temporary folder that goes when they end.");
        var count = NumberOptions.Whole("--count", "How many clients.", 10, 1, int.MaxValue);
        var floor = NumberOptions.Whole("--floor", "The floor to join.", 1, 1, int.MaxValue);
        var seconds = NumberOptions.Whole("--seconds", "How long to walk once every bot has joined.", 60, 0, int.MaxValue);
        var first = NumberOptions.Whole("--first", "The first load-test account (1 is bot-0001).", 1, 1, int.MaxValue);
        var joinRate = NumberOptions.Whole("--join-rate", "Bots started per second.", 50, 1, int.MaxValue);
        var address = new Option<string?>("--address") { Description = "The floor server's address instead of the floor preset's." };
        var port = NumberOptions.OptionalWhole("--port", "The floor server's port instead of the floor preset's.", 1, 65535, 7771);
        var backend = BackendOption.Create("The back end's HOST:PORT instead of the floor preset's.");
        var relay = new Option<string?>("--relay") { Description = "Drive a plain WebSocket broadcast relay at this address instead (fan-out comparison)." };
        var rate = new Option<double?>("--rate") { Description = "With --relay: position messages per second per bot (20 unless given)." };
        var rejoin = new Option<bool>("--rejoin") { Description = "A bot that leaves the floor (a server restart) joins again instead of stopping." };
        var command = new Command("bots", "Run load-test clients against a floor server.") { count, floor, seconds, first, joinRate, address, port, backend, relay, rate, rejoin };
        common.AddTo(command);
        // The action passes no token on; Run makes its own cancellation from the console signals.
        // A password variable that is set but empty counts as unset, so the default password is
        // used.
        command.SetAction(result => Run(result.GetValue(relay), result.GetValue(common.Verbose), new BotsOptions
        {
            Count = result.GetValue(count),
            Floor = result.GetValue(floor),
            Seconds = result.GetValue(seconds),
            FirstAccount = result.GetValue(first),
            JoinRate = result.GetValue(joinRate),
            Address = result.GetValue(address),
            Port = result.GetValue(port),
            Backend = result.GetValue(backend),
            SendRate = result.GetValue(rate),
            Rejoin = result.GetValue(rejoin),
            Password = Environment.GetEnvironmentVariable(BackendSettings.LoadTestPasswordVariable) is { Length: > 0 } password ? password : BackendOptions.DefaultLoadTestPassword,
        }));
        return command;
    }

    private static int Run(string? relayAddress, bool verbose, BotsOptions options)
    {
        if (relayAddress is not null)
        {
            if (!Uri.TryCreate(relayAddress, UriKind.Absolute, out var relayUri) || relayUri.Scheme is not ("ws" or "wss"))
            {
                Console.Error.WriteLine("exhibition bots: --relay must be a ws:// or wss:// address.");
                return ExitCodes.Usage;
            }

            // The record is copied with the parsed address; from here a non-null Relay is what
            // selects relay mode.
            options = options with { Relay = relayUri };
        }

        // Throws AssetException when no assets folder is found; Main reports it. Relay mode needs
        // the assets as well, for the hall layout and the move speed.
        var context = ProgramContext.Discover();
        var assets = context.LoadAssets();
        var floors = assets.ProjectRuntimeSetting.settings.Length;
        // Floors count from 1, so with three settings 1, 2 and 3 are accepted.
        if (options.Floor < 1 || options.Floor > floors)
        {
            Console.Error.WriteLine("exhibition bots: --floor must be 1 .. " + floors + " (the floors of ProjectRuntimeSetting.json).");
            return ExitCodes.Usage;
        }

        var accounts = Backend.Seeding.LoadTestAccounts.Count;
        // The last account used is first + count - 1: --first 11 with --count 10 takes accounts 11
        // to 20, so 20 accounts are just enough.
        if (options.FirstAccount + options.Count - 1 > accounts)
        {
            // The suggested count is what remains from the first account on: with 100 accounts and
            // --first 95 it is 6. A first account past the end gives 0.
            Console.Error.WriteLine("exhibition bots: --first " + options.FirstAccount + " with --count " + options.Count + " goes past the " + accounts
                + " load-test accounts; use --count " + Math.Max(0, accounts - options.FirstAccount + 1) + " or less, or a lower --first.");
            return ExitCodes.Usage;
        }

        // Leaving --rate out skips this check. The range is written as a negated test so that NaN,
        // which fails every comparison, is refused too.
        if (options.SendRate is { } sendRate && (options.Relay is null || !(sendRate > 0 && sendRate <= 1000)))
        {
            Console.Error.WriteLine("exhibition bots: --rate goes with --relay and must be above 0 (at most 1000).");
            return ExitCodes.Usage;
        }

        // Every bot is a whole client: its lines are shown with --verbose, otherwise only warnings and errors.
        if (!verbose)
        {
            // Replaces the sink that Main set. The summary is still shown, as it goes to the
            // console and not through the log.
            Log.UseSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        }

        using var cancellation = new ConsoleCancellation();
        var time = new StopwatchTimeSource();
        BotSummary summary;
        if (options.Relay is { } relay)
        {
            // Progress is redrawn in place only when output is not redirected to a file or pipe.
            var progress = new ProgressLine(Console.Out, inPlace: !Console.IsOutputRedirected);
            summary = RelaySwarm.Run(relay, options, HallLayout.Load(assets.Loader), assets.Constants.moveSpeed, time, cancellation.Token, progress);
            progress.End();
        }
        else
        {
            using var swarm = new BotSwarm(context, options, time);
            var progress = new ProgressLine(Console.Out, inPlace: !Console.IsOutputRedirected);
            summary = swarm.Run(cancellation.Token, progress);
            progress.End();

            // The figures first: whoever waits for them need not wait for the bots to leave.
            Console.WriteLine(summary);
            swarm.Stop();
            // One spawned bot is enough for success, so a run in which only some of them joined
            // must be judged by the summary.
            return summary.Spawned > 0 ? ExitCodes.Success : ExitCodes.Failure;
        }

        Console.WriteLine(summary);
        // Only relay runs get here, as the other branch has returned. A connected bot counts as
        // success even when none spawned.
        return summary.Spawned > 0 || (options.Relay is not null && summary.Connected > 0) ? ExitCodes.Success : ExitCodes.Failure;
    }
}
