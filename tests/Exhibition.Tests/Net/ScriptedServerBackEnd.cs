/*
 * Answers a floor server's back-end calls in memory. Profile and occupancy requests complete
 * inside the call itself, while user-list requests wait in a queue until the test calls
 * AnswerList, so a test controls what happens while a list is outstanding. Blocks, user counts and
 * occupancy forms are only recorded for later assertions.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Net;

/// <summary>The floor server's back end as a script: profiles by token, a user list answered when the test says.</summary>
internal sealed class ScriptedServerBackEnd : IServerWebRequestManager
{
    private readonly List<Action<List<ServerUserData>?>> listRequests = [];

    public Dictionary<string, UserProfile> Profiles { get; } = [];

    public List<ServerUserData> Users { get; } = [];

    public int ListRequests { get; private set; }

    public List<int> Blocked { get; } = [];

    public List<int> Counts { get; } = [];

    public bool PendingList => listRequests.Count > 0;

    public void Add(int id, string name, string token, int role = 2, bool listed = true)
    {
        Profiles[token] = new UserProfile { id = id, name = name, role_id = role, api_token = token };
        // An unlisted user can be looked up by token but is missing from the user list.
        if (listed)
        {
            Users.Add(new ServerUserData { id = id, name = name });
        }
    }

    /// <summary>Answers the oldest list request with the current list (or with nothing).</summary>
    public void AnswerList(bool readable = true)
    {
        // Fails if no request is pending. The callback leaves the queue before it runs, so a new
        // request made inside it queues normally, and it gets a copy of the users as they are now.
        var callback = listRequests[0];
        listRequests.RemoveAt(0);
        callback(readable ? [.. Users] : null);
    }

    public void RequestAllUsers(Action<List<ServerUserData>?>? OnComplete)
    {
        ListRequests++;
        // A missing callback becomes an empty one, so the request still has to be answered in
        // turn.
        listRequests.Add(OnComplete ?? (_ => { }));
    }

    public void RequestUserProfile(string token, Action<UserProfile?> OnComplete) => OnComplete(Profiles.GetValueOrDefault(token));

    public void BlockUser(int userID) => Blocked.Add(userID);

    public void SetUserCount(int count) => Counts.Add(count);

    public List<FormFields> Occupancy { get; } = [];

    public void PostOccupancy(FormFields minute, Action<OccupancyAnswer> OnComplete)
    {
        Occupancy.Add(minute);
        OnComplete(new OccupancyAnswer(OccupancyOutcome.Stored, string.Empty));
    }
}
