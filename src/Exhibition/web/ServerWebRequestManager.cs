/*
 * Carries out the floor server's back-end calls through the inherited request core. The profile
 * and occupancy calls give Send a function that builds the request and another that turns the
 * answer into an action, which makes the caller's callback. The remaining calls use the core's
 * ready-made helpers; blocking a user and reporting the user count have no callback, so their
 * failures show only in the log.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>The floor server's back-end operations on the request core.</summary>
public sealed class ServerWebRequestManager(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null, IHttpHandlerSource? handlers = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings, handlers), IServerWebRequestManager
{
    public const string BlockUserError = "error accord while blocking user : ";
    public const string UserCountError = "error updating the user count ";
    public const string UserCountUpdated = "user count updated with result : ";

    public void RequestAllUsers(Action<List<ServerUserData>?>? OnComplete) =>
        GetObjectArray<ServerUserData>(urls.GetUsersIDs, users => OnComplete?.Invoke(users));

    public void RequestUserProfile(string token, Action<UserProfile?> OnComplete)
    {
        // Shared by the two functions below: the first fills it while building the request, and
        // the second names it in the log when the answer cannot be parsed.
        var address = string.Empty;
        Send(
            () =>
            {
                address = urls.Domain + urls.UserProfilePrefix;

                // The visitor's own token, whatever the token setting says; the server's key is not added.
                var request = new HttpRequestMessage(HttpMethod.Get, address);
                AddHeader(request, AuthorizationHeader, BearerPrefix + token);
                return request;
            },
            keepBody: true,
            answer =>
            {
                // Each branch from here on returns an action that calls OnComplete, so the caller
                // hears of failures too, as null.
                if (!answer.Succeeded)
                {
                    Log.Info(answer.Error);
                    return () => OnComplete(null);
                }

                var text = answer.Text;
                // An empty body is not valid JSON; catching it here gives null without logging a
                // parse error.
                if (text.Length == 0)
                {
                    return () => OnComplete(null);
                }

                UserProfile? profile;
                // Whatever the parser raises is caught, since an exception leaving this function
                // would keep the callback below from being returned.
                try
                {
                    profile = JsonUtil.FromJson<UserProfile>(text);
                }
                catch (Exception)
                {
                    Log.Error(CantParse(address, text));
                    profile = null;
                }

                return () => OnComplete(profile);
            });
    }

    /// <summary>
    /// The id follows the prefix directly, with no slash added, unlike the floor number in
    /// SetUserCount. The form is empty because the path already names the user.
    /// </summary>
    public void BlockUser(int userID) =>
        PostRequest(urls.BlockUserPrefix + userID.ToString(CultureInfo.InvariantCulture), new FormFields(), error => Log.Error(BlockUserError + error));

    public void PostOccupancy(FormFields minute, Action<OccupancyAnswer> OnComplete)
    {
        Send(() => Post(urls.Domain + urls.Occupancy, minute), keepBody: false, answer =>
        {
            // Only the status decides, so the body is not kept. A 404 gives NotSupported, while a
            // 500 or a time-out gives Failed, both with the error text.
            var result = answer.Succeeded
                ? new OccupancyAnswer(OccupancyOutcome.Stored, string.Empty)
                : new OccupancyAnswer(answer.Status == 404 ? OccupancyOutcome.NotSupported : OccupancyOutcome.Failed, answer.Error);
            return () => OnComplete(result);
        });
    }

    public void SetUserCount(int count)
    {
        string path;
        try
        {
            // For floor 3 the path ends in "/3". It is built before the request core takes over,
            // so an exception from reading the floor number has to be caught here to keep the
            // operation from raising.
            path = urls.SetUserCountPrefix + "/" + runtimeSetting.floorNumber.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            // No floor preset is selected, so there is no floor to report for.
            Log.Error(UserCountError + e.Message);
            return;
        }

        var form = new FormFields { { "user_number", count.ToString(CultureInfo.InvariantCulture) } };
        PostRequest(path, form, error => Log.Error(UserCountError + error), answer => Log.Debug(UserCountUpdated + answer));
    }
}
