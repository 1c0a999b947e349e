/*
 * Defines the backend command and runs the web back end until it is cancelled or its time is up.
 * Create builds the options and hands their parsed values to RunAsync, which turns them into
 * BackendOptions, starts the server, waits and stops it. A start failure ends in a message and a
 * failure code.
 */
using System.CommandLine;
using Exhibition.Backend;
using Exhibition.Launcher.Hosting;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition backend`: the development web back end on 127.0.0.1.</summary>
public static class BackendVerb
{
    /// <summary>The back end has no frame loop; --frames counts frames of this length, for checks and tests.</summary>
    private const double FrameSeconds = 1.0 / 30;

    public static Command Create()
    {
        // AddTo and the action must use this same instance, because parsed values are looked up by
        // option object.
        var common = new CommonOptions();
        CommonOptions.PositiveFrames(common.Frames);
        var port = new Option<int>("--port") { Description = "HTTP port on 127.0.0.1 (0 picks a free one).", DefaultValueFactory = _ => 8080 };
        port.Validators.Add(r =>
        {
            // Both ends are allowed: 0 and 65535 pass, -1 and 65536 are refused before the action
            // runs.
            if (r.GetValueOrDefault<int>() is < 0 or > 65535)
            {
                r.AddError("--port must be 0 .. 65535.");
            }
        });
        var reset = new Option<bool>("--reset") { Description = "Delete the stored content and seed it again." };
        var command = new Command("backend", "Run the development web back end.") { port, reset };
        common.AddTo(command);
        command.SetAction((result, token) => RunAsync(result.GetValue(port), result.GetValue(reset), result.GetValue(common.Data), result.GetValue(common.Frames), token));
        return command;
    }

    /// <summary>The data folder of the back end when none is given: data/backend beside the assets.</summary>
    public static string DefaultDataFolder(ProgramContext context) => Path.Combine(context.DefaultDataFolder, "backend");

    /// <summary>
    /// Whatever BackendSettings.FromEnvironment returns for these values is what the server starts
    /// with. A null data folder falls back to DefaultDataFolder.
    /// </summary>
    public static BackendOptions Options(ProgramContext context, int port, bool reset, string? data) =>
        BackendSettings.FromEnvironment(new BackendOptions
        {
            Port = port,
            Reset = reset,
            DataDirectory = data ?? DefaultDataFolder(context),
            Output = line => Console.WriteLine("[backend] " + line),
        });

    private static async Task<int> RunAsync(int port, bool reset, DirectoryInfo? data, int? frames, CancellationToken token)
    {
        var context = ProgramContext.Discover();
        using var cancellation = new ConsoleCancellation();
        // Either the command's own token or the console's cancellation ends the wait.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, cancellation.Token);
        BackendServer server;
        try
        {
            server = await BackendServer.StartAsync(Options(context, port, reset, data?.FullName), linked.Token);
        }
        catch (BackendStartException e)
        {
            Console.Error.WriteLine("exhibition backend: " + e.Message);
            return ExitCodes.Failure;
        }

        await using (server)
        {
            Console.WriteLine("[backend] serving on http://" + server.HostAndPort + " - Ctrl+C stops it");
            try
            {
                // With 90 frames the wait lasts 90 / 30 = 3 seconds; without a frame count only
                // cancellation ends it. Cancelling throws out of Task.Delay, and the empty catch
                // makes that a normal stop, so StopAsync still runs and the exit code is Success.
                var lifetime = frames is { } count ? TimeSpan.FromSeconds(count * FrameSeconds) : Timeout.InfiniteTimeSpan;
                await Task.Delay(lifetime, linked.Token);
            }
            catch (OperationCanceledException)
            {
            }

            await server.StopAsync();
        }

        return ExitCodes.Success;
    }
}
