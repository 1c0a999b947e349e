/*
 * Runs the sign-in between real server and client objects over an in-memory network, with a
 * scripted back end that answers token checks and user list requests. A client sends its id and
 * token; the server checks the token, asks for the user list if the id is not yet known, and then
 * accepts or refuses. Every peer has its own world in one group, and nothing moves until a test
 * runs frames. That lets the tests put closings, failures and late answers at a chosen point in
 * the handshake.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;

namespace Exhibition.Tests.Net;

/// <summary>The sign-in handshake on the in-memory transport, with the back end scripted.</summary>
public sealed class AuthenticatorTests : IDisposable
{
    /// <summary>
    /// One frame is a fiftieth of a second, which is why a time in seconds is multiplied by 50 to
    /// get frames.
    /// </summary>
    private readonly WorldGroup worlds = new(1f / 50f);
    private readonly MemoryNetwork network = new();
    private readonly ScriptedServerBackEnd backEnd = new();
    private readonly UserManager users = new();
    private readonly NetworkServer server;
    private readonly Authenticator authenticator;
    /// <summary>
    /// Connect appends here, so clients[^1] is the authenticator of the newest client; Dispose
    /// walks the same list.
    /// </summary>
    private readonly List<(NetworkClient Client, Authenticator Authenticator)> clients = [];

    public AuthenticatorTests()
    {
        var world = worlds.Add();
        // The server's authenticator receives the user registry and the back end, while the client
        // ones made in Connect receive only the agent.
        authenticator = new Authenticator(Agent(world), users, backEnd);
        server = new NetworkServer(world, new MemoryServerTransport(network, 0)) { Authenticator = authenticator };
        server.Start();
        backEnd.Add(21, "Amira", "token-21");
        backEnd.Add(22, "Ben", "token-22");
    }

    public void Dispose()
    {
        clients.ForEach(c => c.Client.Dispose());
        server.Dispose();
    }

    [Fact]
    public void Two_unlisted_users_cause_one_list_request_and_each_gets_its_own_answer()
    {
        var a = Connect(21, "token-21");
        var b = Connect(22, "token-22");
        // Long enough for both sign-ins to reach the server while the list is still unanswered, so
        // they have to share the request.
        worlds.RunFrames(5);

        Assert.Equal(1, backEnd.ListRequests);
        Assert.True(authenticator.RequestingUsersList);
        backEnd.AnswerList();
        Assert.True(worlds.RunUntil(() => a.IsConnected && b.IsConnected, 10));
        Assert.False(authenticator.RequestingUsersList);
        Assert.Equal(0, authenticator.PendingCount);

        // Listed now: a later sign-in needs no list.
        a.Disconnect();
        worlds.RunFrames(3);
        users.TryToDisableUser(21);
        var again = Connect(21, "token-21");
        Assert.True(worlds.RunUntil(() => again.IsConnected, 10));
        Assert.Equal(1, backEnd.ListRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_request_that_fails_or_never_answers_refuses_the_waiting_sign_ins_and_the_next_one_asks_again(bool answersUnreadable)
    {
        var client = Connect(21, "token-21");
        var refused = false;
        // Subscribing after Connect misses nothing, because no message travels until frames are
        // run.
        clients[^1].Authenticator.OnAuthenticationError += () => refused = true;
        worlds.RunFrames(5);

        if (answersUnreadable)
        {
            backEnd.AnswerList(readable: false);
        }
        else
        {
            // Waits out the list time-out, converted to frames, with five more as a margin for the
            // sign-in to arrive and the time-out to run.
            worlds.RunFrames((int)(Authenticator.UsersListTimeout * 50) + 5);
        }

        Assert.True(worlds.RunUntil(() => refused, 10), "the waiting sign-in was not answered");
        Assert.False(authenticator.RequestingUsersList);
        Assert.True(worlds.RunUntil(() => !client.Active, 100));

        var next = Connect(22, "token-22");
        worlds.RunFrames(5);
        // The count of two proves that the failed request no longer blocks a new one.
        Assert.Equal(2, backEnd.ListRequests);

        // A late answer to the first request only teaches the registry; the second answers the new sign-in.
        while (backEnd.PendingList)
        {
            backEnd.AnswerList();
        }

        Assert.True(worlds.RunUntil(() => next.IsConnected, 10));
    }

    [Fact]
    public void A_connection_that_closes_while_waiting_for_the_list_takes_no_user_id()
    {
        var leaving = Connect(21, "token-21");
        worlds.RunFrames(5);
        leaving.Disconnect();
        worlds.RunFrames(5);

        // The list now arrives for a sign-in whose connection is gone. Taking the id at this point
        // would lock the user out, which the second connection checks.
        backEnd.AnswerList();
        worlds.RunFrames(3);

        Assert.Equal(0, users.ConnectedCount);
        var back = Connect(21, "token-21");
        Assert.True(worlds.RunUntil(() => back.IsConnected, 10), "the id stayed taken by a closed connection");
    }

    /// <summary>
    /// Each case holds a label for failure messages, the id claimed and the token sent. In the last
    /// one the token is valid but belongs to user 21 while the client claims 22.
    /// </summary>
    public static TheoryData<string, int, string?> Refusals => new()
    {
        { "no token", 21, null },
        { "an unknown token", 21, "token-99" },
        { "another user's token", 22, "token-21" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_sign_in_whose_token_does_not_prove_the_id_is_refused_and_closed_a_second_later(string label, int userID, string? token)
    {
        var client = Connect(userID, token);
        // NaN means not refused yet; the handler replaces it with the server's connection count at
        // that moment, and only the change from NaN is tested.
        var refusedAt = double.NaN;
        clients[^1].Authenticator.OnAuthenticationError += () => refusedAt = server.Connections.Count;
        Assert.True(worlds.RunUntil(() => !double.IsNaN(refusedAt), 10), label + ": not refused");

        // No list request was made, so a bad token is turned away before the user list matters.
        Assert.Equal(0, backEnd.ListRequests);
        Assert.False(client.IsConnected);
        Assert.True(worlds.RunUntil(() => server.Connections.Count == 0, 70), label + ": the server kept the connection");
    }

    [Fact]
    public void A_blocked_user_is_refused_even_with_its_own_token()
    {
        // The token still matches the id, so the blocked flag is the only ground for refusal.
        backEnd.Profiles["token-21"].is_blocked = 1;
        var refused = false;
        Connect(21, "token-21");
        clients[^1].Authenticator.OnAuthenticationError += () => refused = true;

        Assert.True(worlds.RunUntil(() => refused, 10));
    }

    private static ActionAgent Agent(World world)
    {
        var agent = new ActionAgent(world.Clock);
        world.CreatePersistentObject("ActionAgent").AddComponent(agent);
        return agent;
    }

    /// <summary>
    /// Gives the client its own world and agent and starts connecting, but runs no frames; the
    /// caller must do so before the handshake can progress.
    /// </summary>
    private NetworkClient Connect(int userID, string? token)
    {
        var world = worlds.Add();
        var clientAuthenticator = new Authenticator(Agent(world)) { username = "user " + userID, userID = userID, token = token };
        var client = new NetworkClient(world, new MemoryClientTransport(network, server.Port)) { Authenticator = clientAuthenticator };
        clients.Add((client, clientAuthenticator));
        client.Connect("memory");
        return client;
    }
}
