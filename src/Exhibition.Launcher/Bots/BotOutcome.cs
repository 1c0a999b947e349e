namespace Exhibition.Launcher.Bots;

/// <summary>Where one bot got to.</summary>
public enum BotOutcome
{
    Starting,
    SignedIn,
    Connected,
    Spawned,
    Refused,
    Failed,
}
