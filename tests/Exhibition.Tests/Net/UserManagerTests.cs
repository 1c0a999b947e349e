/*
 * Checks the register that ties listed user ids to network connections, using two server-side
 * connections from an in-memory rig. AddorUpdate lists a user, TryActiveUser binds a listed and
 * free id to a connection, and TryToDisableUser releases it by connection or by id.
 */
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Networking.Core;

namespace Exhibition.Tests.Net;

public sealed class UserManagerTests : IDisposable
{
    private readonly MemoryNetworkRig rig = new(frameSeconds: 1f / 60f);
    private readonly UserManager users = new();

    public UserManagerTests()
    {
        rig.AddClient();
        rig.AddClient();
        // A and B look up the server's connections, so both clients must have arrived before a
        // test uses them.
        Assert.True(rig.Worlds.RunUntil(() => rig.Server.Connections.Count == 2, 20));
    }

    private NetworkConnection A => rig.ServerConnectionOf(0);

    private NetworkConnection B => rig.ServerConnectionOf(1);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Only_a_listed_free_user_becomes_connected_and_only_once()
    {
        using var log = Log.Capture();
        users.AddorUpdate(7, "Amira");

        Assert.False(users.TryActiveUser(8, A));
        Assert.True(users.TryActiveUser(7, A));
        // User 7 is already bound to A, so B is refused and its lookup below yields -1.
        Assert.False(users.TryActiveUser(7, B));
        Assert.Equal(7, users.GetUserID(A));
        Assert.Equal(-1, users.GetUserID(B));
        Assert.True(log.Contains(LogLevel.Debug, "adding user ( name : Amira , id 7 )"));
    }

    [Fact]
    public void Disabling_frees_the_id_for_another_connection()
    {
        users.AddorUpdate(7, "Amira");
        users.TryActiveUser(7, A);

        Assert.False(users.TryToDisableUser(B));
        Assert.True(users.TryToDisableUser(A));
        Assert.False(users.TryToDisableUser(A));
        // The overload by id also reports false once the user has been released.
        Assert.False(users.TryToDisableUser(7));
        Assert.True(users.TryActiveUser(7, B));
        Assert.Equal(7, users.GetUserID(B));
    }

    [Fact]
    public void Listing_a_known_user_again_renames_it_and_keeps_its_connection()
    {
        users.AddorUpdate(7, "Amira");
        users.TryActiveUser(7, A);

        users.AddorUpdate(7, "Amira H.");

        Assert.Equal(1, users.KnownCount);
        Assert.Equal(1, users.ConnectedCount);
        Assert.Equal(7, users.GetUserID(A));
        // The refusal proves that renaming did not release the id from A.
        Assert.False(users.TryActiveUser(7, B));
    }
}
