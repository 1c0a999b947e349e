using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>A sign-in waiting for the back end's user list.</summary>
public sealed record PendingUser(NetworkConnection conn, AuthRequestMessage msg);
