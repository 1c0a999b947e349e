namespace Exhibition.App;

/// <summary>The build kind's first step after the splash scene starts.</summary>
public abstract class SplashHandler
{
    public abstract void Run(SplashData splashData);
}
