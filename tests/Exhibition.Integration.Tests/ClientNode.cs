/*
 * Holds one client host for a test, with the services the test drives resolved from it once, at
 * construction. The avatar lookups go through the manager's current client on every read, so their
 * answers change as the client connects, spawns and leaves.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Integration.Tests;

/// <summary>A headless visitor client: a client (or admin) build with its own world, driven by the test.</summary>
public sealed class ClientNode : IDisposable
{
    public ClientNode(ExhibitionHost host)
    {
        Host = host;
        Manager = host.Resolve<AvatarNetworkManager>();
        Splash = host.Resolve<TestSplashHandler>();
        UserData = host.Resolve<UserData>();
        Web = host.Resolve<IWebRequestManager>();
        // Nothing here sets this back to false, so a node that was refused once still reads as
        // refused after a later sign-in.
        host.Resolve<Authenticator>().OnAuthenticationError += () => Refused = true;
    }

    public ExhibitionHost Host { get; }

    public World World => Host.World;

    public AvatarNetworkManager Manager { get; }

    public TestSplashHandler Splash { get; }

    public UserData UserData { get; }

    public IWebRequestManager Web { get; }

    public bool Refused { get; private set; }

    public bool SignInAnswered { get; set; }

    /// <summary>
    /// Null without a client or a local player, so a test has to wait for it after connecting.
    /// </summary>
    public AvatarNetwork? Avatar => Manager.Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>();

    public bool HasAvatar => Avatar is not null;

    /// <summary>This client's copy of another user's avatar.</summary>
    public AvatarNetwork? CopyOf(int userID) =>
        Manager.Client?.Spawned.Values.Select(i => i.SceneObject.GetComponent<AvatarNetwork>()).FirstOrDefault(a => a?.data?.userInfo.userID == userID);

    public void Dispose()
    {
        Manager.StopClient();
        Host.Dispose();
    }
}
