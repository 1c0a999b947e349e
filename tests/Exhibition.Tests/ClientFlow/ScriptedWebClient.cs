/*
 * Replaces the back end in the client flow tests. Sign-ins and avatar requests are stored with
 * their callbacks, and the flow waits until the test calls the matching answer method, which runs
 * the callback at once on the test's own thread. The other requests do nothing and do not call
 * back, so whoever issues them gets no answer.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.ClientFlow;

/// <summary>A web client whose sign-ins and avatar requests wait until the test answers them.</summary>
internal sealed class ScriptedWebClient : IWebRequestManager
{
    public List<(string Email, string Password, Action<UserInfo?> Answer)> Logins { get; } = [];

    public List<Action<AvatarCustomization?>> AvatarRequests { get; } = [];

    /// <summary>
    /// A negative index picks the latest sign-in. Answered entries stay in the list, so a test can
    /// answer one twice or long after a time-out; with no sign-in recorded the lookup throws.
    /// </summary>
    public void AnswerLogin(UserInfo? user, int index = -1) => Logins[index < 0 ? Logins.Count - 1 : index].Answer(user);

    /// <summary>
    /// Answers the latest request, where null means that the user has no saved avatar. Throws when
    /// nothing was requested.
    /// </summary>
    public void AnswerAvatar(AvatarCustomization? avatar) => AvatarRequests[^1](avatar);

    /// <summary>
    /// The error callback is not kept, so a test can only finish a sign-in through the completion
    /// callback, with null as the refusal.
    /// </summary>
    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) => Logins.Add((email, password, OnComplete));

    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => AvatarRequests.Add(OnComplete);

    /// <summary>How often the look in the user data was sent.</summary>
    public int AvatarSaves { get; private set; }

    public void SaveAvatarData() => AvatarSaves++;

    public void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete)
    {
    }

    public void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete)
    {
    }

    public void RequestBooths(Action<List<BoothData>?> OnComplete)
    {
    }

    public void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete)
    {
    }

    public void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete)
    {
    }

    public void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete)
    {
    }

    public void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete)
    {
    }

    public void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null)
    {
    }

    public void RequestMyMeetings(Action<List<MeetingData>?> OnComplete)
    {
    }

    public void StatistcsVistor()
    {
    }

    public void StatistcsBooth(int boothId, BoothStatisticsTypes action)
    {
    }

    public void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete)
    {
    }

    public void StopAllRequest()
    {
    }
}
