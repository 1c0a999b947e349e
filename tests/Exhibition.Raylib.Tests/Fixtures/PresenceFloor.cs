using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Net;
using Exhibition.Raylib.Windowing;
using Exhibition.Testing;
using Exhibition.Ui;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// A floor in this process for pictures of the hall with people in it (<see cref="MemoryFloor"/>): one of the
/// visitors may be the world the test window shows, stepped and drawn by the window; the others run headless.
/// </summary>
public sealed class PresenceFloor : IDisposable
{
    /// <param name="backendHost">When given, the visitors take the hall's content from this back end instead of the mock one.</param>
    /// <param name="floor">The floor the server serves and the visitors stand on.</param>
    /// <param name="network">The in-memory network of another floor, for visitors who change floors.</param>
    public PresenceFloor(
        string? backendHost = null, DeploymentSettings? deployment = null, Action<Autofac.ContainerBuilder>? serverBindings = null, int floor = 1,
        Exhibition.Networking.Transports.MemoryNetwork? network = null)
    {
        Floor = new MemoryFloor(backendHost, serverBindings, deployment, floor, network);
    }

    public MemoryFloor Floor { get; }

    public AvatarNetworkManager Server => Floor.Server;

    public Exhibition.Networking.Transports.MemoryNetwork Network => Floor.Network;

    /// <summary>Points a visitor's next connection at this floor's server (the in-memory transport has no addresses).</summary>
    public void Receive(ExhibitionHost visitor) => Floor.Receive(visitor);

    public bool IsServing => Floor.IsServing;

    /// <summary>The world the window draws, when one of the clients has it.</summary>
    public World? Shown { get; private set; }

    /// <summary>A visitor with its own look who connects at once; <paramref name="world"/> is the window's world or a new one.</summary>
    /// <param name="bindings">More application-wide bindings of this visitor's program (a web client of the test's, for example).</param>
    public ExhibitionHost AddVisitor(
        int userId, string name, AvatarCustomization look, World? world = null, bool guest = false, Action<Autofac.ContainerBuilder>? bindings = null,
        ClientType role = ClientType.Client, BuildType build = BuildType.Client)
    {
        if (world is not null)
        {
            Shown = world;
        }

        return Floor.AddVisitor(userId, name, look, world, guest, bindings, role, build);
    }

    /// <summary>A notification center in the client's wrapper, as the client's splash scene would leave it.</summary>
    public static NotifcationController AddNotificationCenter(ExhibitionHost host) => MemoryFloor.AddNotificationCenter(host);

    /// <summary>Frames of every world: the headless ones stepped, the shown one stepped and drawn in the window.</summary>
    public void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
        {
            StepHeadless(WindowFixture.Frame);
            if (Shown is { } shown)
            {
                window.RunFrame(_ => shown.Step(WindowFixture.Frame));
            }
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds, failing after <paramref name="limit"/>.</summary>
    public void Until(WindowHost window, Func<bool> condition, int limit = 3000)
    {
        for (var i = 0; i < limit && !condition(); i++)
        {
            Frames(window, 1);
        }

        Assert.True(condition(), "the floor did not get there in " + limit + " frames");
    }

    /// <summary>One more frame, whose picture is returned and written to out/screenshots/<paramref name="file"/>.</summary>
    public ScreenImage Capture(WindowHost window, string file)
    {
        ArgumentNullException.ThrowIfNull(window);
        var shown = Shown ?? throw new InvalidOperationException("No visitor's world is shown in the window.");
        ScreenImage? image = null;
        StepHeadless(WindowFixture.Frame);
        window.RunFrame(_ => shown.Step(WindowFixture.Frame), w =>
        {
            image = w.Capture();
            w.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, file));
        });
        return image!;
    }

    /// <summary>One frame of every world the window does not draw.</summary>
    public void StepHeadless(float seconds) => Floor.Step(seconds, Shown);

    public void Dispose() => Floor.Dispose();
}
