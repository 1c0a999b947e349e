/*
 * Asks about, joins, boards and leaves a floor's line over HTTP, naming the user by `user_id` in
 * the query or the form. `Status` goes through `Send` directly, while the other calls use
 * `PostRequest`; both build the request at once and deliver callbacks on the main thread. After
 * `StopAllRequest`, pending callbacks don't run.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>The development back end's waiting line for full floors, on the request core, for the signed-in user.</summary>
public sealed class FloorLineClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings), IFloorLine
{
    public const string LinePath = "/themes/floor-line/";

    public void Status(int floor, Action<FloorLineStatus?> OnComplete)
    {
        // `Get` takes a complete address, so the domain is added here; `PostRequest` adds it
        // itself.
        var url = urls.Domain + LinePath + Number(floor) + "?user_id=" + Number(data.userID);
        Send(() => Get(url, withCredential: true), keepBody: true, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info(LinePath + " " + answer.Error);
                // Unlike `GetObject`, a failed request still calls back, with null.
                return () => OnComplete(null);
            }

            var status = Parse(answer.Text);
            return () => OnComplete(status);
        });
    }

    public void Join(int floor, Action<FloorLineStatus?> OnComplete) =>
        PostRequest(
            LinePath + Number(floor),
            Form(),
            error =>
            {
                Log.Info(LinePath + " " + error);
                OnComplete(null);
            },
            text => OnComplete(Parse(text)));

    /// <summary>
    /// Success alone decides the result; the answer's text is ignored.
    /// </summary>
    public void Board(int floor, Action<bool> OnComplete) =>
        PostRequest(LinePath + Number(floor) + "/board", Form(), _ => OnComplete(false), _ => OnComplete(true));

    public void Leave(int floor) => PostRequest(LinePath + Number(floor) + "/leave", Form(), error => Log.Info(LinePath + " " + error));

    /// <summary>
    /// Turns unreadable JSON into null, so callers see it just like a failed request. For `Join`
    /// this runs inside the main-thread callback, for `Status` on the thread pool.
    /// </summary>
    private static FloorLineStatus? Parse(string text)
    {
        try
        {
            return JsonUtil.FromJson<FloorLineStatus>(text);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private FormFields Form() => new() { { "user_id", Number(data.userID) } };
}
