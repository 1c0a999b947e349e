using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;

namespace Exhibition.App;

/// <summary>Starts the flow when the splash scene starts: window size, the splash handler, the fade-in.</summary>
public sealed class SplashManager(Constants constants, Display display, SplashHandler handler, SplashData splashData, IEnumerable<IScreenFader> faders) : Component
{
    protected override void Start()
    {
        if (constants.screenSize.x > 0)
        {
            display.SetResolution(constants.screenSize.x, constants.screenSize.y, false);
        }

        handler.Run(splashData);
        foreach (var fader in faders)
        {
            fader.FadeIn();
        }
    }
}

/// <summary>The screen cover that fades in after the splash handler has run (client builds).</summary>
public interface IScreenFader
{
    void FadeIn();
}
