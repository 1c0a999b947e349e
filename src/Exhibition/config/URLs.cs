/*
 * Holds the back end's paths as fields and builds full addresses from some of them. Domain,
 * MediaDomain and GetUserCount fill a host template from the floor preset now selected in the
 * injected ProjectRuntimeSetting, so Inject must run before they are read. The other path
 * properties return their field as it stands, without a host. ResolvePrefix puts a media folder
 * before a relative path, and ResolveMediaPrefix puts the media host before that result.
 */
using System.Globalization;
using Exhibition.Engine.Logging;

namespace Exhibition.Config;

/// <summary>
/// Every path of the web back end, the media prefixes, and full addresses built from the selected
/// floor preset. The computed addresses are built on every read, so a floor change takes effect at once.
/// </summary>
public sealed class URLs
{
    public const string CantSolvePrefix = "can't solve prefix";

    public bool useToken;
    /// <summary>
    /// {0} takes the preset's host and {1} the API version, so floorNumber 3 ends the address in
    /// "/api/v3". There is no closing slash, because the paths that follow, such as getUserCount,
    /// bring their own.
    /// </summary>
    public string domain = "http://{0}/api/v{1}";
    /// <summary>
    /// Ends with a slash, unlike domain, because the media prefixes below start without one.
    /// </summary>
    public string mediaDomain = "http://{0}/storage/";
    public string getUsersIDs = "/get_users_ids";
    public string login = "/user/login";
    public string blockUserPrefix = "/user/block/";
    public string setUserCountPrefix = "/themes/set-user-count";
    public string getUserCount = "/themes/get-user-count/";
    public string userProfilePrefix = "/profile";
    public string createCharacter = "/user/character";
    public string getCharacter = "/user/get_character/";
    public string themeBanner = "/themes/banners/";
    public string themImages = "/themes/images/";
    public string themVideos = "/themes/videos/";
    public string themVideosThumbnailPrefix = "public-videos/";
    public string meetingRooms = "/meetingroom/";
    public string meetingRoomsReservations = "/reservations/meeting_reservations";
    public string joinMeeting = "/reservations/meeting_join";
    /// <summary>
    /// Still holds a {0} when read through MyMeetings; whoever uses it has to fill that in.
    /// </summary>
    public string myMeetings = "/reservations/get_my_schedule/{0}";
    public string booths = "/booth/";
    public string boothImagesPrefix = "booth-images/images/";
    public string boothVideosPrefix = "booth-videos/videos/";
    public string boothVideosThumbnailsPrefix = "booth-videos/";
    public string themeImagesPrefix = string.Empty;
    public string themeVideosPrefix = string.Empty;
    public string themeBannersPrefix = string.Empty;
    public string statistcsVistor = "/themes/set_visitor";
    public string statistcsBooth = "/themes/set_booth_visitor";
    public string occupancy = "/insights/occupancy";

    /// <summary>The YouTube site and its short links: video addresses there open as pages instead of being decoded.</summary>
    public string youtubeSite = "https://www.youtube.com/";
    public string youtubeShortLink = "https://youtu.be/";

    // Deployment settings: never authored into the asset, filled in at start.
    [NonSerialized]
    public string about = string.Empty;
    [NonSerialized]
    public string register = string.Empty;
    [NonSerialized]
    public string contactUs = string.Empty;
    [NonSerialized]
    public string apiKey = string.Empty;

    /// <summary>
    /// A reference to the shared settings object, not a copy: after SetSetting is called there, the
    /// next address read uses the new floor.
    /// </summary>
    private ProjectRuntimeSetting? runtimeSetting;

    public bool UseToken => useToken;

    public string Domain => string.Format(CultureInfo.InvariantCulture, domain, RuntimeSetting.domain, RuntimeSetting.floorNumber);

    public string MediaDomain => string.Format(CultureInfo.InvariantCulture, mediaDomain, RuntimeSetting.domain);

    /// <summary>The user count lives under version 1 on every floor.</summary>
    public string GetUserCount => string.Format(CultureInfo.InvariantCulture, domain, RuntimeSetting.domain, 1) + getUserCount;

    public string GetUsersIDs => getUsersIDs;

    public string Login => login;

    public string UserProfilePrefix => userProfilePrefix;

    public string BlockUserPrefix => blockUserPrefix;

    public string SetUserCountPrefix => setUserCountPrefix;

    public string CreateCharacter => createCharacter;

    public string GetCharacter => getCharacter;

    public string ThemeBanner => themeBanner;

    public string ThemImages => themImages;

    public string ThemVideos => themVideos;

    public string MeetingRooms => meetingRooms;

    public string MeetingRoomReservations => meetingRoomsReservations;

    public string JoinMeeting => joinMeeting;

    public string MyMeetings => myMeetings;

    public string Booths => booths;

    public string StatistcsVistor => statistcsVistor;

    public string StatistcsBooth => statistcsBooth;

    /// <summary>Where the floor server posts each minute's occupancy (an extension of the back end's operations).</summary>
    public string Occupancy => occupancy;

    public string About => about;

    public string Register => register;

    public string ContactUs => contactUs;

    public string ApiKey => apiKey;

    private ProjectRuntimeSetting RuntimeSetting =>
        runtimeSetting ?? throw new InvalidOperationException("URLs has not received its ProjectRuntimeSetting yet.");

    /// <summary>Called by the container at start (the asset is queued for injection).</summary>
    public void Inject(ProjectRuntimeSetting setting) => runtimeSetting = setting;

    /// <summary>
    /// Joins by plain concatenation, with no slash added or removed, so a prefix must carry its own
    /// closing slash: BoothImage with "a.png" gives "booth-images/images/a.png".
    /// </summary>
    public string ResolvePrefix(string url, URLPrefix prefix)
    {
        switch (prefix)
        {
            // Base adds nothing here, just like None; the host comes only from ResolveMediaPrefix.
            case URLPrefix.None:
            case URLPrefix.Base:
                return url;
            case URLPrefix.ThemeImage:
                return themeImagesPrefix + url;
            case URLPrefix.ThemeBanner:
                return themeBannersPrefix + url;
            case URLPrefix.ThemeVideo:
                return themeVideosPrefix + url;
            case URLPrefix.ThemeVideoThumbnail:
                return themVideosThumbnailPrefix + url;
            case URLPrefix.BoothImage:
                return boothImagesPrefix + url;
            case URLPrefix.BoothVideo:
                return boothVideosPrefix + url;
            case URLPrefix.BoothVideoThumbnail:
                return boothVideosThumbnailsPrefix + url;
            default:
                // Reached by a number outside the enum, such as 9. It is logged and the path goes
                // back without a prefix, so one bad value does not stop the caller with an
                // exception.
                Log.Error(CantSolvePrefix);
                return url;
        }
    }

    /// <summary>
    /// Meant for relative paths, since the host goes in front of whatever is passed: "a.png" as
    /// BoothVideo ends in "/storage/booth-videos/videos/a.png". It reads MediaDomain, so it throws
    /// InvalidOperationException before Inject, while ResolvePrefix alone works without it.
    /// </summary>
    public string ResolveMediaPrefix(string url, URLPrefix prefix) => MediaDomain + ResolvePrefix(url, prefix);
}
