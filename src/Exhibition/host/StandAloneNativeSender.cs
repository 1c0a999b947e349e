/*
 * Serves a desktop client that runs without a native host. Only goTo acts, passing the address to
 * the in-app web view or to the system browser. GetUserInfo throws, the two other queries give
 * neutral answers, and the remaining calls just write their argument to the log.
 */
using Exhibition.Engine.Logging;
using Texts = Exhibition.Host.HostCallLogTexts;

namespace Exhibition.Host;

/// <summary>
/// The sender of a desktop client without host: links open in the in-app web view or the system browser,
/// the user comes from the login screen, and every other call is only logged.
/// </summary>
public sealed class StandAloneNativeSender(Lazy<WebViewManager> webViewManager, SystemBrowser browser) : INativeSender
{
    public const string GetInfoFromLogin = "get the info from login request instead !";
    public const string ApplicationLogout = "application logout";

    /// <summary>
    /// Callers must not ask here for the user; the exception's text points them to the login
    /// request.
    /// </summary>
    public string GetUserInfo() => throw new NotImplementedException(GetInfoFromLogin);

    public void goTo(string url, bool tryOpenWebView)
    {
        if (tryOpenWebView)
        {
            // Reading Value creates the manager if nothing has done so yet, so browser links alone
            // do not cause it to be built.
            webViewManager.Value.Open(url);
        }
        else
        {
            // OpenAddress answers false for a refused address or a failed start; that answer is
            // not passed on, so such a failure shows only in the error log.
            browser.OpenAddress(url);
        }
    }

    public void logout() => Log.Info(ApplicationLogout);

    public void SetFloor(int number) => Log.Info(Texts.SetFloor + number);

    public int GetDefaultFloor() => 0;

    public string getNetworkSettings() => string.Empty;

    public void OpenVideo(string json) => Log.Info(Texts.OpenVideo + json);

    public void OpenBanner(string json) => Log.Info(Texts.OpenBanner + json);

    public void OpenImage(string json) => Log.Info(Texts.OpenImage + json);

    public void EnterRoom(string roomCode) => Log.Info(Texts.EnterRoom + roomCode);

    public void ExitRoom(string roomCode) => Log.Info(Texts.ExitRoom + roomCode);

    /// <summary>
    /// Logs the payload unparsed, so text that is not valid booth JSON causes no error here.
    /// </summary>
    public void EnterBoothRoom(string json) => Log.Info(Texts.EnterBoothRoom + json);

    public void ExitBoothRoom(string json) => Log.Info(Texts.ExitBoothRoom + json);

    public void OpenBoothImage(string json) => Log.Info(Texts.OpenBoothImage + json);

    public void OpenBoothVideo(string json) => Log.Info(Texts.OpenBoothVideo + json);

    public void OnOpenStand(string json) => Log.Info(Texts.OnOpenStand + json);

    public void OpenBoothProduct(string json) => Log.Info(Texts.OpenBoothProduct + json);

    public void OpenChat(int userId) => Log.Info(Texts.OpenChat + userId);
}
