using Exhibition.App;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// A bot's splash step: there is no screen to show, so a return to the splash scene only records why the
/// bot left the floor.
/// </summary>
public sealed class BotSplashHandler : SplashHandler
{
    public SplashData? LastRequest { get; private set; }

    /// <summary>Forgets the last request: the bot is about to join again.</summary>
    public void Clear() => LastRequest = null;

    public override void Run(SplashData splashData) => LastRequest = new SplashData
    {
        command = splashData.command,
        ErrorTitle = splashData.ErrorTitle,
        ErrorMessage = splashData.ErrorMessage,
    };
}
