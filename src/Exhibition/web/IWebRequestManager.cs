using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Meetings;
using Exhibition.Net;

namespace Exhibition.Web;

/// <summary>
/// The client's view of the exhibition back end. Callbacks run on the main thread; no operation raises.
/// The list reads never call back when the request fails and call back with null when the answer is unreadable.
/// </summary>
public interface IWebRequestManager
{
    /// <summary>Always calls back once: with the saved avatar, or with null on any failure or when none is saved.</summary>
    void RequestAvatarData(Action<AvatarCustomization?> OnComplete);

    /// <summary>Posts the user's avatar; the result is only logged.</summary>
    void SaveAvatarData();

    void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete);

    void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete);

    void RequestBooths(Action<List<BoothData>?> OnComplete);

    void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete);

    void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete);

    void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete);

    /// <summary>Downloads a picture; null on failure. The texture belongs to the receiver.</summary>
    void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete);

    /// <summary>Tells the back end the user takes part in a meeting; <paramref name="OnComplete"/> hears whether it confirmed.</summary>
    void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null);

    void RequestMyMeetings(Action<List<MeetingData>?> OnComplete);

    /// <summary>Calls back only when the back end answers: with its "user" record, or null when the answer has none.</summary>
    void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError);

    void StatistcsVistor();

    void StatistcsBooth(int boothId, BoothStatisticsTypes action);

    /// <summary>Reads a floor's user count (always under version 1); no callback when the request fails.</summary>
    void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete);

    /// <summary>Abandons every pending request of this client; none of them calls back afterwards.</summary>
    void StopAllRequest();
}
