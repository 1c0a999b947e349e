/*
 * Stands in for the web client in tests and leaves the timing of answers to them. Requests for
 * pictures, booths, theme videos and user counts are stored with their callbacks until the test
 * answers them, and statistics calls are recorded. Answers run synchronously on the caller, so
 * whatever the callback does, including making new requests, has happened when the answering
 * method returns. The other operations throw NotSupportedException.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>A web client whose picture downloads and booth lists wait until the test answers them.</summary>
internal sealed class FakeWebRequestManager : IWebRequestManager
{
    /// <summary>
    /// Downloads not answered yet, in the order requested. An entry leaves the list when Finish
    /// answers it, so this shows what is in flight and is not a history.
    /// </summary>
    public List<(string Url, URLPrefix Prefix, Action<Texture2D?> Answer)> Downloads { get; } = [];

    public IEnumerable<string> Urls => Downloads.Select(d => d.Url);

    /// <summary>Booth-list requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<BoothData>?>> BoothRequests { get; } = [];

    public List<(int BoothId, BoothStatisticsTypes Action)> BoothStatistics { get; } = [];

    /// <summary>Theme-video requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<ThemeVideoData>?>> ThemeVideoRequests { get; } = [];

    /// <summary>User-count requests waiting for the test's answer, oldest first.</summary>
    public List<(int Floor, Action<GetUserModel?> Answer)> UserCountRequests { get; } = [];

    /// <summary>
    /// Counts the calls to StatistcsVistor, which carries no data worth recording.
    /// </summary>
    public int VisitorStatistics { get; private set; }

    /// <summary>Answers every waiting booth-list request with <paramref name="booths"/>.</summary>
    public void AnswerBooths(List<BoothData>? booths)
    {
        // The waiting callbacks are copied and the list cleared before any of them runs. A
        // callback that asks for booths again then adds to the emptied list, without disturbing
        // the loop, and waits for the next answer.
        var waiting = BoothRequests.ToArray();
        BoothRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(booths);
        }
    }

    /// <summary>Answers every waiting theme-video request with <paramref name="videos"/>.</summary>
    public void AnswerThemeVideos(List<ThemeVideoData>? videos)
    {
        // Copied and cleared first for the same reason as the booth requests: a repeated request
        // made from a callback must not change the list being walked.
        var waiting = ThemeVideoRequests.ToArray();
        ThemeVideoRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(videos);
        }
    }

    /// <summary>Answers the download at <paramref name="index"/> (the oldest by default).</summary>
    public void Finish(Texture2D? texture, int index = 0)
    {
        var download = Downloads[index];
        // Removed before the answer runs, so that a queue starting its next download from the
        // callback finds this one already gone. With nothing in flight the indexing above throws,
        // which fails the test.
        Downloads.RemoveAt(index);
        download.Answer(texture);
    }

    public void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => Downloads.Add((subDomain, uRLPrefix, OnComplete));

    /// <summary>
    /// Throwing makes an unexpected request show up as an exception instead of a callback that
    /// silently never comes.
    /// </summary>
    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => throw new NotSupportedException();

    public void SaveAvatarData() => throw new NotSupportedException();

    public void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete) => throw new NotSupportedException();

    public void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => throw new NotSupportedException();

    public void RequestBooths(Action<List<BoothData>?> OnComplete) => BoothRequests.Add(OnComplete);

    public void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete) => throw new NotSupportedException();

    public void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => ThemeVideoRequests.Add(OnComplete);

    public void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete) => throw new NotSupportedException();

    public void JoinMeeting(int roomReservation) => throw new NotSupportedException();

    public void RequestMyMeetings(Action<List<MeetingData>?> OnComplete) => throw new NotSupportedException();

    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) => throw new NotSupportedException();

    public void StatistcsVistor() => VisitorStatistics++;

    public void StatistcsBooth(int boothId, BoothStatisticsTypes action) => BoothStatistics.Add((boothId, action));

    /// <summary>
    /// Unlike booths and videos, these have no answering method: a test invokes the stored Answer
    /// itself and removes the entry if it needs to.
    /// </summary>
    public void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => UserCountRequests.Add((floorNumber, OnComplete));

    public void StopAllRequest() => throw new NotSupportedException();
}
