namespace Exhibition.App;

public enum SplashCommand
{
    GoToNextScene = 0,
    DisplayError = 1,
}

/// <summary>A request carried back to the splash scene (after a logout, time-out or connection error).</summary>
public sealed class SplashData
{
    public SplashCommand command = SplashCommand.GoToNextScene;
    public string ErrorTitle = string.Empty;
    public string ErrorMessage = string.Empty;
}
