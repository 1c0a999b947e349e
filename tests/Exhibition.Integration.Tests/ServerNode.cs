/*
 * Gives a test one handle on a running floor server: its host, world, network manager and spawned
 * avatars. The manager is resolved once from the host, while the state queries look at the live
 * server on each use.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Platform;
using Exhibition.Net;

namespace Exhibition.Integration.Tests;

/// <summary>A floor server built as the program builds it, started through its splash handler.</summary>
internal sealed class ServerNode : IDisposable
{
    public ServerNode(ExhibitionHost host, string dataFolder, int floorNumber = FloorHarness.Floor)
    {
        Host = host;
        DataFolder = dataFolder;
        FloorNumber = floorNumber;
        Manager = host.Resolve<AvatarNetworkManager>();
    }

    public ExhibitionHost Host { get; }

    public string DataFolder { get; }

    public int FloorNumber { get; }

    public AvatarNetworkManager Manager { get; }

    public World World => Host.World;

    /// <summary>
    /// An active server is not enough; the stage scene must be the active one as well.
    /// </summary>
    public bool IsServing => Manager.IsServerActive && World.Scenes.ActiveScene?.Name == Scenes.Stage01;

    /// <summary>
    /// Empty while there is no server; spawned objects without an AvatarNetwork are left out.
    /// </summary>
    public IEnumerable<AvatarNetwork> Avatars => Manager.Server?.Spawned.Values.Select(i => i.SceneObject.GetComponent<AvatarNetwork>()).OfType<AvatarNetwork>() ?? [];

    /// <summary>
    /// An avatar whose data is still null matches no id.
    /// </summary>
    public AvatarNetwork? AvatarOf(int userID) => Avatars.FirstOrDefault(a => a.data?.userInfo.userID == userID);

    public T Resolve<T>()
        where T : notnull => Host.Resolve<T>();

    public void Dispose()
    {
        // The server stops first, while the host its manager came from is still alive.
        Manager.StopServer();
        Host.Dispose();
    }
}
