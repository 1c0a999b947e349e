namespace Exhibition.Web;

/// <summary>The back end as the floor server sees it. Callbacks run on the main thread; no operation raises.</summary>
public interface IServerWebRequestManager
{
    /// <summary>Every user the back end knows; no callback when the request fails, null when the answer is unreadable.</summary>
    void RequestAllUsers(Action<List<ServerUserData>?>? OnComplete);

    /// <summary>The profile of the bearer of <paramref name="token"/>. Always calls back exactly once, with null on any failure.</summary>
    void RequestUserProfile(string token, Action<UserProfile?> OnComplete);

    void BlockUser(int userID);

    /// <summary>Reports the floor's new total of users.</summary>
    void SetUserCount(int count);

    /// <summary>Posts one minute of the floor's occupancy (an extension of the back-end contract). Calls back once, on the main thread.</summary>
    void PostOccupancy(FormFields minute, Action<OccupancyAnswer> OnComplete);
}
