using System.Net;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Host;
using Exhibition.Net;

namespace Exhibition.App;

/// <summary>
/// The server's start: the default preset, its own identity, the network settings from Settings.json
/// (written from the preset when missing or unreadable), serving, then the stage; sign-ins are answered once
/// the stage is live.
/// </summary>
public sealed class ServerSplashHandler(
    ProjectRuntimeSetting runtimeSetting,
    Constants constants,
    INativeSender nativeSender,
    UserData userData,
    IOUtil ioUtil,
    AvatarNetworkManager networkManager,
    SceneHandler sceneHandler,
    IApplication application,
    DeploymentSettings deployment,
    ServerStartOptions? startOptions = null,
    HttpServer? httpServer = null) : SplashHandler
{
    public const string SettingsKey = "Settings";
    public const string ControlPathRule = "the control path must be 17 lower-case letters; the control endpoint stays off";

    public override void Run(SplashData splashData)
    {
        runtimeSetting.SetSetting(constants.defaultRuntimeSettings);
        Log.Info("floor preset " + runtimeSetting.settingIndex + " (" + runtimeSetting.floorName + ") selected");

        var identity = JsonUtil.FromJson<UserInfo>(nativeSender.GetUserInfo());
        if (identity is not null)
        {
            userData.SetUser(identity);
        }

        var settings = ioUtil.Read<NetworkSettings>(SettingsKey, IOUtil.BasePath.DataPath);
        if (settings is null)
        {
            settings = runtimeSetting.networkSetting;
            try
            {
                ioUtil.Write(SettingsKey, settings, IOUtil.BasePath.DataPath);
                Log.Info("Settings.json written from the preset " + settings.name + " in " + ioUtil.ToPath(IOUtil.BasePath.DataPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("cannot write Settings.json in " + ioUtil.ToPath(IOUtil.BasePath.DataPath) + " : " + e.Message);
                application.Quit(1);
                return;
            }
        }
        else
        {
            Log.Info("Settings.json read from " + ioUtil.ToPath(IOUtil.BasePath.DataPath));
        }

        if (startOptions is { } overrides)
        {
            settings = settings.Clone();
            settings.port = overrides.Port ?? settings.port;
            settings.maxConnections = overrides.MaxConnections ?? settings.maxConnections;
            settings.maxPendingConnections = overrides.MaxPendingConnections ?? settings.maxPendingConnections;
            settings.interestRadius = overrides.InterestRadius ?? settings.interestRadius;
        }

        networkManager.LoadSettings(settings);

        // The port opens before the hall is built; a visitor let in now would have no hall to stand in.
        networkManager.HoldSignIns();
        if (!networkManager.StartServer())
        {
            // A floor server that cannot listen serves nobody; the manager logged why, this says what to change.
            Log.Error(PortAdvice(settings.port, startOptions));
            application.Quit(1);
            return;
        }

        Log.Info("serving " + settings.tranporter + " on port " + networkManager.ServerPort);
        StartControlEndpoint();
        sceneHandler.Load(Scenes.Stage01, () =>
        {
            SpawnHallObjects();
            networkManager.OpenSignIns();
        });
    }

    /// <summary>The hall's networked objects (the elevator) are the server's once the hall stands, before anyone signs in.</summary>
    private void SpawnHallObjects()
    {
        if (networkManager.Server is { } server && networkManager.SceneObject.World?.Scenes.ActiveScene is { } stage)
        {
            server.SpawnSceneObjects(stage);
        }
    }

    /// <summary>What to do about a port the floor server cannot listen on: where it came from and what changes it.</summary>
    public string PortAdvice(int port, ServerStartOptions? options)
    {
        var other = port is > 0 and <= 65525 ? port + 10 : 7781;
        var settingsFile = "\"port\" in " + Path.Combine(ioUtil.ToPath(IOUtil.BasePath.DataPath), SettingsKey + ".json");
        if (options?.PortOption is not { } option)
        {
            return "the floor server needs a free port instead of " + port + ": change " + settingsFile;
        }

        return options.Port is not null
            ? "port " + port + " (from " + option + ") cannot be used; choose a free one with " + option + ", for example " + option + " " + other
            : "port " + port + " (from " + settingsFile + ") cannot be used; choose a free one with " + option + ", for example " + option + " " + other + ", or change it there";
    }

    private void StartControlEndpoint()
    {
        if (deployment.controlPort <= 0 || string.IsNullOrEmpty(deployment.controlPath))
        {
            return;
        }

        if (httpServer is null)
        {
            Log.Error(ControlPathRule);
            return;
        }

        try
        {
            httpServer.Initialize(networkManager, deployment.controlPort);
        }
        catch (HttpListenerException e)
        {
            Log.Error("the control endpoint cannot listen on port " + deployment.controlPort + ": " + e.Message);
        }
    }
}
