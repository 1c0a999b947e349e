using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;

namespace Exhibition.Testing;

/// <summary>
/// One program in this process: the repository's assets, fresh temporary folders, its world and its application
/// container with the test's bindings, stepped by hand with a fixed frame time. The client-flow and stage suites
/// build on it; a suite sets up the assets, then calls <see cref="CreateHost"/>.
/// </summary>
public abstract class ProgramHarness : IDisposable
{
    protected ProgramHarness(float frameSeconds)
    {
        FrameTime = frameSeconds;
        Assets = ConfigAssets.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!), new DeploymentSettings());
    }

    public float FrameTime { get; }

    public World World { get; } = new();

    public ConfigAssets Assets { get; }

    public FakeApplication Application { get; } = new();

    public ExhibitionHost Host { get; private set; } = null!;

    public void Step(int frames = 1) => World.StepFrames(frames, FrameTime);

    /// <summary>Steps until the condition holds, failing after <paramref name="seconds"/> of frame time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 10) =>
        Assert.True(Stepping.Until(condition, () => World.Step(FrameTime), FramesFor(seconds)), "the condition did not hold within " + seconds + " seconds");

    /// <summary>Steps a frame every few milliseconds of real time until the condition holds, for work that waits on sockets or a real back end.</summary>
    public async Task RunUntilRealAsync(Func<bool> condition, double realSeconds = 20, string what = "the condition") =>
        Assert.True(await Stepping.UntilRealAsync(condition, () => World.Step(FrameTime), TimeSpan.FromSeconds(realSeconds)), "Timed out waiting for " + what + " (" + realSeconds + " seconds).");

    /// <summary>Whole frames that make up <paramref name="seconds"/>.</summary>
    public int FramesFor(double seconds) => (int)Math.Ceiling((seconds / FrameTime) - 1e-6);

    public virtual void Dispose()
    {
        Host?.Dispose();
        Application.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void CreateHost(Display display, Action<ContainerBuilder> bindings) => Host = ExhibitionHost.Create(Assets, World, Application, display, bindings);
}
