/*
 * Defines three one-field messages and an authenticator that signs clients in with two of them.
 * The client sends its name in a HelloMessage, the server's handler decides on it and answers with
 * a WelcomeMessage, and the client's handler records the answer and accepts or rejects on its
 * side. Both handlers are registered with requireAuthentication off, because they have to run
 * before the connection is signed in.
 */
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

internal struct NoteMessage : INetworkMessage
{
    public string? text;

    public void Serialize(NetworkWriter writer) => writer.WriteString(text);

    public void Deserialize(NetworkReader reader) => text = reader.ReadString();
}

internal struct HelloMessage : INetworkMessage
{
    public string? name;

    public void Serialize(NetworkWriter writer) => writer.WriteString(name);

    public void Deserialize(NetworkReader reader) => name = reader.ReadString();
}

internal struct WelcomeMessage : INetworkMessage
{
    public bool accepted;

    public void Serialize(NetworkWriter writer) => writer.WriteBool(accepted);

    public void Deserialize(NetworkReader reader) => accepted = reader.ReadBool();
}

/// <summary>Accepts the name "good", refuses anything else and closes the refused connection after a second.</summary>
internal sealed class TestAuthenticator(string clientName = "good") : NetworkAuthenticator
{
    public List<bool> Answers { get; } = [];

    public override void OnStartServer(NetworkServer server) =>
        server.RegisterHandler<HelloMessage>((connection, hello) =>
        {
            // Called before the name is examined, so it also happens for "wait", where no decision
            // follows.
            SignInReceived(connection);
            if (hello.name == "wait")
            {
                // Asked to sign in; the answer never comes (a back end that is slow to check).
                return;
            }

            if (hello.name == "good")
            {
                // The answer is sent before ServerAccept, so it goes out ahead of anything that
                // accepting sets off.
                connection.Send(new WelcomeMessage { accepted = true });
                ServerAccept(connection);
            }
            else
            {
                // The refusal travels with the reject call, and the delay of one second leaves
                // time for it to reach the client before the connection closes.
                ServerReject(connection, new WelcomeMessage { accepted = false }, 1f);
            }
        }, requireAuthentication: false);

    public override void OnStartClient(NetworkClient client) =>
        client.RegisterHandler<WelcomeMessage>((connection, welcome) =>
        {
            Answers.Add(welcome.accepted);
            if (welcome.accepted)
            {
                ClientAccept(connection);
            }
            else
            {
                ClientReject(connection);
            }
        }, requireAuthentication: false);

    /// <summary>
    /// The constructor's clientName picks the path on the server: "good" is accepted, "wait" gets
    /// no answer, and another name is refused.
    /// </summary>
    public override void OnClientAuthenticate(NetworkConnection connection) => connection.Send(new HelloMessage { name = clientName });
}
