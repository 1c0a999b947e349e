using Exhibition.App;

namespace Exhibition.Integration.Tests;

/// <summary>A client's splash step in tests: records each return to the splash scene.</summary>
public sealed class TestSplashHandler : SplashHandler
{
    public List<(SplashCommand Command, string Title, string Message)> Requests { get; } = [];

    public override void Run(SplashData splashData) => Requests.Add((splashData.command, splashData.ErrorTitle, splashData.ErrorMessage));
}
