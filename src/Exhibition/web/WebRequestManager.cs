/*
 * Supplies the path, form fields and result type of each client operation and leaves the sending
 * to the inherited request core. List reads go through GetObjectArray, with a parser where the
 * JSON has to be converted, and posts go through PostRequest. The avatar read uses Send directly,
 * because it takes one property out of the answer; its handler parses first and returns the action
 * that calls back. The shared UserData supplies the user id and the avatar, so it must be filled
 * before the operations that use them.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Serialization;
using Exhibition.Engine.Timing;
using Exhibition.Meetings;
using Exhibition.Net;

namespace Exhibition.Web;

/// <summary>The client's back-end operations on the request core.</summary>
public sealed class WebRequestManager(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null, IHttpHandlerSource? handlers = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings, handlers), IWebRequestManager
{
    public const string CharacterDataProperty = "character_data";
    public const string UserProperty = "user";
    public const string CharacterParsingError = "character parsing error";
    public const string SaveAvatarError = "Save avatar customization error : ";
    public const string SaveAvatarMessage = "save avatar customize message : ";
    public const string JoinMeetingError = "error while join meeting : ";
    public const string StatisticsError = "error while setting statistics : ";

    /// <summary>
    /// Calls back with null when the request fails, the body is empty or the JSON can't be parsed,
    /// so the caller can't tell these apart; only the log does.
    /// </summary>
    public void RequestAvatarData(Action<AvatarCustomization?> OnComplete)
    {
        var path = urls.GetCharacter + Number(data.userID);
        Send(() => Get(urls.Domain + path, withCredential: true), keepBody: true, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info(answer.Error);
                return () => OnComplete(null);
            }

            var text = answer.Text;
            // An empty body counts as no avatar and is not logged as a parsing error, which the
            // parser below could otherwise cause.
            if (text.Length == 0)
            {
                return () => OnComplete(null);
            }

            AvatarCustomization? avatar;
            try
            {
                avatar = JsonUtil.FromJsonProperty<AvatarCustomization>(CharacterDataProperty, text);
            }
            catch (Exception)
            {
                Log.Error(CharacterParsingError);
                avatar = null;
            }

            return () => OnComplete(avatar);
        });
    }

    /// <summary>
    /// Posts the avatar as it stands in UserData at the time of the call. The result is only
    /// logged, so a caller can't learn whether the save succeeded.
    /// </summary>
    public void SaveAvatarData()
    {
        var form = new FormFields();
        HandleToken(form);
        form.Add("user_id", Number(data.userID));
        // The avatar travels as JSON text inside one form field, under the same name that
        // RequestAvatarData reads back.
        form.Add("character_data", EngineJson.ToJson(data.avatarCustomization));
        PostRequest(urls.CreateCharacter, form, error => Log.Error(SaveAvatarError + error), answer => Log.Info(SaveAvatarMessage + answer));
    }

    public void RequestMeetingRooms(Action<List<MeetingRoomData>?> OnComplete) => GetObjectArray(urls.MeetingRooms, OnComplete);

    public void RequestMeetingReservations(Action<List<MeetingReservationData>?> OnComplete) => GetObjectArray(urls.MeetingRoomReservations, OnComplete);

    public void RequestBooths(Action<List<BoothData>?> OnComplete) => GetObjectArray(urls.Booths, OnComplete, BoothParser.Instance);

    public void RequestThemeImages(Action<List<ThemeImageData>?> OnComplete) => GetObjectArray(urls.ThemImages, OnComplete);

    public void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => GetObjectArray(urls.ThemVideos, OnComplete, ThemeVideoParser.Instance);

    public void RequestThemeBanner(Action<List<ThemBannerData>?> OnComplete) => GetObjectArray(urls.ThemeBanner, OnComplete);

    public void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => GetImageCrt(subDomain, uRLPrefix, OnComplete);

    /// <summary>
    /// Without a callback the outcome is only logged on failure, and no success handler is passed
    /// on.
    /// </summary>
    public void JoinMeeting(int roomReservation, Action<bool>? OnComplete = null)
    {
        var form = new FormFields
        {
            { "user_id", Number(data.userID) },
            { "room_reservation_id", Number(roomReservation) },
        };
        PostRequest(
            urls.JoinMeeting,
            form,
            error =>
            {
                Log.Error(JoinMeetingError + error);
                OnComplete?.Invoke(false);
            },
            OnComplete is null ? null : _ => OnComplete(true));
    }

    /// <summary>
    /// Puts the user id into the path's placeholder before the request is made.
    /// </summary>
    public void RequestMyMeetings(Action<List<MeetingData>?> OnComplete)
    {
        string path;
        try
        {
            // With user 21, a path ending in /{0} ends in /21. A stray brace or a {1} throws
            // FormatException, while a path with no placeholder passes and simply lacks the id.
            path = string.Format(CultureInfo.InvariantCulture, urls.MyMeetings, Number(data.userID));
        }
        catch (FormatException e)
        {
            // A mistyped path in the asset: a failed request, which never calls back.
            Log.Info(urls.MyMeetings + " " + e.Message);
            return;
        }

        GetObjectArray(path, OnComplete);
    }

    /// <summary>
    /// Calls OnComplete with the user object from the answer, or with null when the request
    /// succeeded but its body can't be parsed. Null credentials are sent as empty fields.
    /// </summary>
    public void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError)
    {
        var form = new FormFields
        {
            { "email", email ?? string.Empty },
            { "password", password ?? string.Empty },
        };

        // A refused sign-in is only logged: the login screen's own time-out tells the visitor.
        PostRequest(urls.Login, form, error => Log.Error(error), answer =>
        {
            UserInfo? user;
            try
            {
                // The user sits under the "user" property of the answer, not at its top level.
                user = JsonUtil.FromJsonProperty<UserInfo>(UserProperty, answer);
            }
            catch (Exception)
            {
                Log.Error(CantParse(urls.Login, answer));
                user = null;
            }

            OnComplete(user);
        });
    }

    /// <summary>
    /// Reports the visit and forgets it: no success handler is given, and a failure is only logged.
    /// </summary>
    public void StatistcsVistor()
    {
        var form = new FormFields { { "id", Number(data.userID) } };
        PostRequest(urls.StatistcsVistor, form, error => Log.Error(StatisticsError + error));
    }

    /// <summary>
    /// The action is sent as its enum number, so reordering or renumbering BoothStatisticsTypes
    /// changes what the back end receives.
    /// </summary>
    public void StatistcsBooth(int boothId, BoothStatisticsTypes action)
    {
        var form = new FormFields
        {
            { "id", Number(data.userID) },
            { "booth_id", Number(boothId) },
            { "type", Number((int)action) },
        };
        PostRequest(urls.StatistcsBooth, form, error => Log.Error(StatisticsError + error));
    }

    public void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete)
    {
        string address;
        try
        {
            // Reading GetUserCount can throw, which is why the address is built inside the try.
            // The catch logs the separate getUserCount member instead, since reading the same
            // property again would throw out of the handler.
            address = urls.GetUserCount + Number(floorNumber);
        }
        catch (Exception e)
        {
            // No floor preset to build the address from: a failed request, which never calls back.
            Log.Info(urls.getUserCount + Number(floorNumber) + " " + e.Message);
            return;
        }

        GetObject(address, OnComplete);
    }

    /// <summary>
    /// Formats with the invariant culture, so a negative sign in paths and forms doesn't depend on
    /// the machine's language settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
