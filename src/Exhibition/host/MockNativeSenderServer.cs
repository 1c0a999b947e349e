/*
 * Stands in for the native host on the floor server, where no real user is signed in. GetUserInfo
 * builds a JSON identity from fixed values and the deployment settings, a few calls only write a
 * log line, and the rest throw through NotOnServer. Nothing is remembered between calls, so they
 * may come in any order.
 */
using System.Text.Json.Nodes;
using Exhibition.Config;
using Exhibition.Engine.Logging;

namespace Exhibition.Host;

/// <summary>The floor server's sender: a fixed identity record, logs for the few calls it may see, and errors for the rest.</summary>
public sealed class MockNativeSenderServer(DeploymentSettings deployment) : INativeSender
{
    public const string RedirectTo = "redirect to : ";
    public const string LoggingOut = "logging out";
    public const string OpeningBanner = "opening banner : ";
    public const string OpenChatWithUser = "open chat with user : ";
    public const string SettingFloor = "Setting floor : ";

    public string GetUserInfo()
    {
        // The email, avatar and token are read from the deployment settings at each call. Entries
        // set to null stay in the text as JSON nulls, so a reader still finds those keys.
        var record = new JsonObject
        {
            ["id"] = 4,
            ["role_id"] = 2,
            ["name"] = "Admin",
            ["email"] = deployment.serverEmail,
            ["avatar"] = deployment.serverAvatar,
            ["api_token"] = deployment.serverApiToken,
            ["company"] = null,
            ["position"] = null,
            ["phone"] = null,
            ["email_verified_at"] = null,
            ["settings"] = new JsonObject(),
            ["created_at"] = null,
            ["updated_at"] = null,
        };
        return record.ToJsonString();
    }

    /// <summary>
    /// The web view flag has no effect here: either value gives the same log line and opens
    /// nothing.
    /// </summary>
    public void goTo(string url, bool tryOpenWebView) => Log.Info(RedirectTo + url);

    public void logout() => Log.Info(LoggingOut);

    public void OpenBanner(string json) => Log.Info(OpeningBanner + json);

    public void OpenChat(int userId) => Log.Info(OpenChatWithUser + userId);

    public void SetFloor(int number) => Log.Info(SettingFloor + number);

    /// <summary>
    /// By the interface's rule 0 means no starting floor.
    /// </summary>
    public int GetDefaultFloor() => 0;

    /// <summary>
    /// Throws, unlike the other mock and the standalone sender, which answer with an empty text.
    /// </summary>
    public string getNetworkSettings() => throw NotOnServer(nameof(getNetworkSettings));

    public void OpenVideo(string json) => throw NotOnServer(nameof(OpenVideo));

    public void OpenImage(string json) => throw NotOnServer(nameof(OpenImage));

    public void OpenBoothImage(string json) => throw NotOnServer(nameof(OpenBoothImage));

    public void OpenBoothVideo(string json) => throw NotOnServer(nameof(OpenBoothVideo));

    public void OnOpenStand(string json) => throw NotOnServer(nameof(OnOpenStand));

    public void EnterRoom(string roomCode) => throw NotOnServer(nameof(EnterRoom));

    public void ExitRoom(string roomCode) => throw NotOnServer(nameof(ExitRoom));

    public void EnterBoothRoom(string json) => throw NotOnServer(nameof(EnterBoothRoom));

    public void ExitBoothRoom(string json) => throw NotOnServer(nameof(ExitBoothRoom));

    public void OpenBoothProduct(string json) => throw NotOnServer(nameof(OpenBoothProduct));

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller, which lets one-line members of
    /// any return type use it. OpenVideo, for example, fails with "OpenVideo is not implemented on
    /// the server."
    /// </summary>
    private static NotImplementedException NotOnServer(string operation) => new(operation + " is not implemented on the server.");
}
