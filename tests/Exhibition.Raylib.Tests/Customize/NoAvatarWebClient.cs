using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Raylib.Tests.Customize;

/// <summary>A back end for a user who has no avatar yet: the start-up flow opens the customization scene.</summary>
internal sealed class NoAvatarWebClient : IWebRequestManager
{
    public int AvatarSaves { get; private set; }

    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => OnComplete(null);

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

    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError)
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
