using Exhibition.Networking.Core;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>A sign-in waiting for the hall or for the back end's user list, with the profile its token gave (once asked).</summary>
public sealed record PendingUser(NetworkConnection conn, AuthRequestMessage msg, UserProfile? profile = null);
