/*
 * Stands in for the host application in the client flow tests. A test sets the floor and user
 * record before the flow runs, then reads the counters and links to see what was asked of the
 * host. The remaining calls have empty bodies and leave no trace.
 */
using Exhibition.Host;

namespace Exhibition.Tests.ClientFlow;

/// <summary>A host that answers the start floor and the user record and counts the calls the flow makes.</summary>
internal sealed class ScriptedHostSender : INativeSender
{
    /// <summary>
    /// Stays 0 unless a test sets it, which the flow takes as no floor chosen.
    /// </summary>
    public int DefaultFloor { get; set; }

    public string UserInfo { get; set; } = "{\"id\":21,\"name\":\"Amira\",\"api_token\":\"t-21\",\"role_id\":2}";

    public int UserInfoReads { get; private set; }

    public int Logouts { get; private set; }

    /// <summary>
    /// Keeps the links in call order, together with the web view flag.
    /// </summary>
    public List<(string Url, bool WebView)> Links { get; } = [];

    /// <summary>
    /// Counts each read, so a test can prove that the record was not touched.
    /// </summary>
    public string GetUserInfo()
    {
        UserInfoReads++;
        return UserInfo;
    }

    public void goTo(string url, bool tryOpenWebView) => Links.Add((url, tryOpenWebView));

    public void logout() => Logouts++;

    public void SetFloor(int number)
    {
    }

    public int GetDefaultFloor() => DefaultFloor;

    public string getNetworkSettings() => string.Empty;

    public void OpenVideo(string json)
    {
    }

    public void OpenBanner(string json)
    {
    }

    public void OpenImage(string json)
    {
    }

    public void EnterRoom(string roomCode)
    {
    }

    public void ExitRoom(string roomCode)
    {
    }

    public void EnterBoothRoom(string json)
    {
    }

    public void ExitBoothRoom(string json)
    {
    }

    public void OpenBoothImage(string json)
    {
    }

    public void OpenBoothVideo(string json)
    {
    }

    public void OnOpenStand(string json)
    {
    }

    public void OpenBoothProduct(string json)
    {
    }

    public void OpenChat(int userId)
    {
    }
}
