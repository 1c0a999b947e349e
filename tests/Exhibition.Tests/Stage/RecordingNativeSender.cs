/*
 * Takes the place of the native host in stage tests. Calls that return nothing are appended to one
 * list in the order they come and have no other effect, so a test can check name, payload and
 * order together. The methods that return a value answer with a constant and leave no entry.
 */
using Exhibition.Host;

namespace Exhibition.Tests.Stage;

/// <summary>A host that records every call as "Name payload".</summary>
internal sealed class RecordingNativeSender : INativeSender
{
    public List<string> Calls { get; } = [];

    public string GetUserInfo() => "{}";

    /// <summary>
    /// The flag is written as True or False after the address, so an entry has three parts.
    /// </summary>
    public void goTo(string url, bool tryOpenWebView) => Calls.Add("goTo " + url + " " + tryOpenWebView);

    /// <summary>
    /// Without a payload the entry is the bare name, with no space after it.
    /// </summary>
    public void logout() => Calls.Add("logout");

    public void SetFloor(int number) => Calls.Add("SetFloor " + number);

    public int GetDefaultFloor() => 0;

    public string getNetworkSettings() => string.Empty;

    public void OpenVideo(string json) => Calls.Add("OpenVideo " + json);

    public void OpenBanner(string json) => Calls.Add("OpenBanner " + json);

    public void OpenImage(string json) => Calls.Add("OpenImage " + json);

    public void EnterRoom(string roomCode) => Calls.Add("EnterRoom " + roomCode);

    public void ExitRoom(string roomCode) => Calls.Add("ExitRoom " + roomCode);

    public void EnterBoothRoom(string json) => Calls.Add("EnterBoothRoom " + json);

    public void ExitBoothRoom(string json) => Calls.Add("ExitBoothRoom " + json);

    public void OpenBoothImage(string json) => Calls.Add("OpenBoothImage " + json);

    public void OpenBoothVideo(string json) => Calls.Add("OpenBoothVideo " + json);

    public void OnOpenStand(string json) => Calls.Add("OnOpenStand " + json);

    public void OpenBoothProduct(string json) => Calls.Add("OpenBoothProduct " + json);

    public void OpenChat(int userId) => Calls.Add("OpenChat " + userId);
}
