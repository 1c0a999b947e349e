/*
 * Defines the server command and runs one floor server in a frame loop on the calling thread. Run
 * loads the assets, checks the floor against them, sets the build type and floor, and proves the
 * data folder writable before it creates the host. The loop then runs until the frame count or a
 * cancellation ends it, and the application's exit code becomes the command's.
 */
using System.CommandLine;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Launcher.Hosting;

namespace Exhibition.Launcher.Verbs;

/// <summary>`exhibition server --floor N`: one headless floor server.</summary>
public static class ServerVerb
{
    public static Command Create()
    {
        var common = new CommonOptions();
        CommonOptions.PositiveFrames(common.Frames);
        var floor = new Option<int>("--floor") { Description = "The floor to serve, counted from 1.", DefaultValueFactory = _ => 1 };
        var command = new Command("server", "Run one headless floor server.") { floor };
        common.AddTo(command);
        command.SetAction(result => Run(result.GetValue(floor), result.GetValue(common.Data), result.GetValue(common.Frames)));
        return command;
    }

    private static int Run(int floor, DirectoryInfo? dataOption, int? frames)
    {
        var context = ProgramContext.Discover();
        var assets = context.LoadAssets();
        var floors = assets.ProjectRuntimeSetting.settings.Length;
        // The upper limit comes from the loaded assets, so this check sits here and not in an
        // option validator.
        if (floor < 1 || floor > floors)
        {
            Console.Error.WriteLine("exhibition server: --floor must be 1 .. " + floors + " (the floors of ProjectRuntimeSetting.json).");
            return ExitCodes.Usage;
        }

        // Both constants must be set before ExhibitionHost.Create receives the assets. The option
        // counts floors from 1 and the settings from 0, so floor 3 selects index 2.
        assets.Constants.buildType = BuildType.Server;
        assets.Constants.defaultRuntimeSettings = floor - 1;

        // Each floor keeps its own Settings.json unless a folder is given, so two servers never share one.
        var data = dataOption?.FullName ?? Path.Combine(context.DefaultDataFolder, "floor-" + floor);
        try
        {
            ProgramContext.EnsureWritable(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("exhibition server: the data folder " + data + " cannot be written: " + e.Message);
            return ExitCodes.Failure;
        }

        Log.Info("floor server " + floor + " starting; data folder " + data);
        // The --data option moves only the first folder; the second one is worked out from
        // environment variables.
        var application = new HostApplication(data, HostApplication.DefaultPersistentDataPath(Environment.GetEnvironmentVariable), context.AssetsFolder);
        var world = new World();
        using var host = ExhibitionHost.Create(assets, world, application, new Display());
        var pacing = host.Resolve<FramePacing>();
        using var cancellation = new ConsoleCancellation();
        host.Start();
        // The target rate is passed as a function, so the loop can read a rate that changes while
        // the server runs.
        FrameLoop.Run(host, () => pacing.TargetFrameRate, frames, cancellation.Token);
        Log.Info("floor server " + floor + " stopped");
        // The exit code is read before the using declarations dispose the cancellation and then
        // the host.
        return application.ExitCode;
    }
}
