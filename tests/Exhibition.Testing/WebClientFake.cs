using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Testing;

/// <summary>
/// The base of the tests' web clients: every operation of <see cref="IWebRequestManager"/> is here once, and a fake
/// overrides only what it scripts or records. What it leaves alone either does nothing (never calls back) or, for
/// a strict fake, fails the test that reached it.
/// </summary>
public abstract class WebClientFake(bool strict) : IWebRequestManager
{
    public virtual void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => Unscripted();

    public virtual void SaveAvatarData() => Unscripted();

    public virtual void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete) => Unscripted();

    public virtual void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => Unscripted();

    public virtual void RequestBooths(Action<List<BoothData>?> OnComplete) => Unscripted();

    public virtual void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete) => Unscripted();

    public virtual void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => Unscripted();

    public virtual void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete) => Unscripted();

    public virtual void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => Unscripted();

    public virtual void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null) => Unscripted();

    public virtual void RequestMyMeetings(Action<List<MeetingData>?> OnComplete) => Unscripted();

    public virtual void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) => Unscripted();

    public virtual void StatistcsVistor() => Unscripted();

    public virtual void StatistcsBooth(int boothId, BoothStatisticsTypes action) => Unscripted();

    public virtual void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => Unscripted();

    public virtual void StopAllRequest() => Unscripted();

    private void Unscripted()
    {
        if (strict)
        {
            throw new NotSupportedException("This test's web client does not answer that request.");
        }
    }
}
