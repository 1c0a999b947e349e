using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;

namespace Exhibition.Net;

/// <summary>
/// The one networking manager of both programs. This first cut applies the preset's frame pacing and
/// records the settings; transports, serving and connecting arrive with the networking layer.
/// </summary>
public sealed class AvatarNetworkManager(FramePacing pacing) : Component
{
    /// <summary>Tick rate used when a preset leaves it at 0.</summary>
    public const int DefaultServerTickRate = 30;

    public NetworkSettings? Settings { get; private set; }

    public bool IsServerActive { get; private set; }

    public void LoadSettings(NetworkSettings settings)
    {
        Settings = settings;
        pacing.TargetFrameRate = settings.serverTickRate > 0 ? settings.serverTickRate : DefaultServerTickRate;
    }

    public void StartServer()
    {
        if (Settings is null)
        {
            throw new InvalidOperationException("LoadSettings must come before StartServer.");
        }

        IsServerActive = true;
        Log.Warning("serving " + Settings.tranporter + " on port " + Settings.port + " is not available in this build yet; the server runs its frame loop only");
    }
}
