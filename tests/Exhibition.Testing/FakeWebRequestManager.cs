using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Web;

namespace Exhibition.Testing;

/// <summary>
/// A web client whose picture downloads, booth, banner, image, video and meeting lists and meeting joins wait until the test answers
/// them; any other request fails the test.
/// </summary>
public sealed class FakeWebRequestManager() : WebClientFake(strict: true)
{
    public List<(string Url, URLPrefix Prefix, Action<Texture2D?> Answer)> Downloads { get; } = [];

    public IEnumerable<string> Urls => Downloads.Select(d => d.Url);

    /// <summary>Booth-list requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<BoothData>?>> BoothRequests { get; } = [];

    /// <summary>Theme banner and theme image requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<ThemBannerData>?>> BannerRequests { get; } = [];

    public List<Action<List<ThemeImageData>?>> ImageRequests { get; } = [];

    public List<(int BoothId, BoothStatisticsTypes Action)> BoothStatistics { get; } = [];

    /// <summary>Theme-video requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<ThemeVideoData>?>> ThemeVideoRequests { get; } = [];

    /// <summary>User-count requests waiting for the test's answer, oldest first.</summary>
    public List<(int Floor, Action<GetUserModel?> Answer)> UserCountRequests { get; } = [];

    public int VisitorStatistics { get; private set; }

    /// <summary>Floor meeting-list requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<MeetingReservationData>?>> ReservationRequests { get; } = [];

    /// <summary>Requests for the user's own meetings waiting for the test's answer, oldest first.</summary>
    public List<Action<List<MeetingData>?>> MyMeetingsRequests { get; } = [];

    /// <summary>Meeting joins in the order sent, with the callback that hears the back end's answer (if any).</summary>
    public List<(int Reservation, Action<bool>? Answer)> Joins { get; } = [];

    /// <summary>Answers every waiting floor meeting-list request with copies of <paramref name="reservations"/>.</summary>
    public void AnswerReservations(List<MeetingReservationData>? reservations)
    {
        var waiting = ReservationRequests.ToArray();
        ReservationRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(reservations?.Select(r => r.Clone()).ToList());
        }
    }

    /// <summary>Answers every waiting request for the user's meetings.</summary>
    public void AnswerMyMeetings(List<MeetingData>? meetings)
    {
        var waiting = MyMeetingsRequests.ToArray();
        MyMeetingsRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(meetings?.ToList());
        }
    }

    /// <summary>Answers every waiting booth-list request with <paramref name="booths"/>.</summary>
    public void AnswerBooths(List<BoothData>? booths) => AnswerAll(BoothRequests, booths);

    public void AnswerBanners(List<ThemBannerData>? banners) => AnswerAll(BannerRequests, banners);

    public void AnswerImages(List<ThemeImageData>? images) => AnswerAll(ImageRequests, images);

    /// <summary>Answers every waiting theme-video request with <paramref name="videos"/>.</summary>
    public void AnswerThemeVideos(List<ThemeVideoData>? videos) => AnswerAll(ThemeVideoRequests, videos);

    /// <summary>Answers the download at <paramref name="index"/> (the oldest by default).</summary>
    public void Finish(Texture2D? texture, int index = 0)
    {
        var download = Downloads[index];
        Downloads.RemoveAt(index);
        download.Answer(texture);
    }

    public override void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => Downloads.Add((subDomain, uRLPrefix, OnComplete));

    public override void RequestBooths(Action<List<BoothData>?> OnComplete) => BoothRequests.Add(OnComplete);

    public override void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => ThemeVideoRequests.Add(OnComplete);

    public override void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete) => ImageRequests.Add(OnComplete);

    public override void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete) => BannerRequests.Add(OnComplete);

    public override void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => ReservationRequests.Add(OnComplete);

    public override void RequestMyMeetings(Action<List<MeetingData>?> OnComplete) => MyMeetingsRequests.Add(OnComplete);

    public override void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null) => Joins.Add((roomReservation, OnComplete));

    public override void StatistcsVistor() => VisitorStatistics++;

    public override void StatistcsBooth(int boothId, BoothStatisticsTypes action) => BoothStatistics.Add((boothId, action));

    public override void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => UserCountRequests.Add((floorNumber, OnComplete));

    private static void AnswerAll<T>(List<Action<List<T>?>> waiting, List<T>? answer)
    {
        var all = waiting.ToArray();
        waiting.Clear();
        foreach (var callback in all)
        {
            callback(answer);
        }
    }
}
