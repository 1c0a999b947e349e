using Exhibition.Engine.Logging;

namespace Exhibition.Networking.Core;

/// <summary>
/// What both sides do with a new connection: give it to the authenticator, or accept it as it comes when there
/// is none. A failing authenticator is logged; the connection then waits unauthenticated (the server's
/// inactivity rule or the peer ends it).
/// </summary>
internal static class AuthenticationHandOff
{
    public static void Begin(
        NetworkConnection connection,
        NetworkAuthenticator? authenticator,
        Action<NetworkAuthenticator, NetworkConnection> authenticate,
        Action<NetworkConnection> accepted)
    {
        if (authenticator is null)
        {
            connection.IsAuthenticated = true;
            accepted(connection);
            return;
        }

        try
        {
            authenticate(authenticator, connection);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the authenticator failed");
        }
    }
}
