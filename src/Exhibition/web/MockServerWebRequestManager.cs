/*
 * Answers the floor server's back-end calls from records held in memory, with no network. The
 * answering calls hand a closure to the action agent, and the records are read only when that
 * closure runs, so a change made to the lists during the delay shows in the answer. Blocking a
 * user and setting the user count change nothing.
 */
using Exhibition.App;
using Exhibition.Engine.Objects;

namespace Exhibition.Web;

/// <summary>Stands in for the floor server's back end during development, answering from the mock data base.</summary>
public sealed class MockServerWebRequestManager(ActionAgent agent, MockServerDataBase dataBase) : Component, IServerWebRequestManager
{
    public const float AllUsersDelay = 3f;
    public const float ProfileDelay = 0.5f;

    public void RequestAllUsers(Action<List<ServerUserData>?>? OnComplete) =>
        agent.Delay(
            () =>
            {
                // Without a callback the delay still runs, but no record is read and so no
                // unreadable record is logged.
                if (OnComplete is null)
                {
                    return;
                }

                var users = new List<ServerUserData>();
                foreach (var record in dataBase.GetAllUsers())
                {
                    // An unreadable record is logged by Read and left out, so the list may be
                    // shorter than the data base, but it is never null here.
                    if (Read<ServerUserData>(record) is { } user)
                    {
                        users.Add(new ServerUserData { id = user.id, name = user.name });
                    }
                }

                OnComplete(users);
            },
            AllUsersDelay);

    /// <summary>The profile of the mock user whose API token matches; null for a token nobody has. Always calls back once.</summary>
    public void RequestUserProfile(string token, Action<UserProfile?> OnComplete) =>
        agent.Delay(() => OnComplete(FindProfile(token)), ProfileDelay);

    public void BlockUser(int userID)
    {
    }

    public void SetUserCount(int count)
    {
    }

    /// <summary>The mock data base keeps no occupancy: it answers like a back end without the operation.</summary>
    public void PostOccupancy(FormFields minute, Action<OccupancyAnswer> OnComplete) =>
        agent.Delay(() => OnComplete(new OccupancyAnswer(OccupancyOutcome.NotSupported, "the mock back end keeps no occupancy")), 0f);

    private UserProfile? FindProfile(string token)
    {
        // Without this check a null or empty token would match the first record whose own token is
        // null or empty, and a visitor without a token would get that user's profile.
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        foreach (var user in dataBase.AllRecords())
        {
            // The comparison is case-sensitive. Clients are searched first, then assistants, then
            // administrators, and the first match wins when two records share a token.
            if (string.Equals(user.apiToken, token, StringComparison.Ordinal))
            {
                return new UserProfile
                {
                    id = user.userID,
                    role_id = user.roleID,
                    name = user.name,
                    email = user.email,
                    avatar = user.imageUrl,
                    api_token = user.apiToken,
                    company = user.company,
                    position = user.position,
                    phone = user.Phone,
                    hide_info = user.hideInfo,
                    is_guest = user.guest,
                };
            }
        }

        return null;
    }

    /// <summary>
    /// Gives null for a record that is not valid JSON for T, so one bad record does not end the
    /// whole listing.
    /// </summary>
    private static T? Read<T>(string record)
        where T : class
    {
        try
        {
            return JsonUtil.FromJson<T>(record);
        }
        catch (System.Text.Json.JsonException e)
        {
            Engine.Logging.Log.Error("mock user record cannot be read : " + e.Message);
            return null;
        }
    }
}
