using System.Text.Json;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Web;
using Texts = Exhibition.Host.HostCallLogTexts;

namespace Exhibition.Host;

/// <summary>The development host of a client: the user comes from the mock data base and every call is logged.</summary>
public sealed class MockNativeSender(MockServerDataBase dataBase, Constants constants, UserData userData) : INativeSender
{
    public const string RedirectingToUrl = "redirecting to url : ";
    public const string LoggingOut = "logging out";

    public Constants Constants { get; } = constants;

    public UserData UserData { get; } = userData;

    /// <summary>The mock data base's user record; empty when it has none (that is logged there).</summary>
    public string GetUserInfo() => dataBase.GetUserInfo() ?? string.Empty;

    public void goTo(string url, bool tryOpenWebView) => Log.Info(RedirectingToUrl + url);

    public void logout() => Log.Info(LoggingOut);

    public void SetFloor(int number) => Log.Info(Texts.SetFloor + number);

    public int GetDefaultFloor() => 0;

    public string getNetworkSettings() => string.Empty;

    public void OpenVideo(string json) => Log.Info(Texts.OpenVideo + json);

    public void OpenBanner(string json) => Log.Info(Texts.OpenBanner + json);

    public void OpenImage(string json) => Log.Info(Texts.OpenImage + json);

    public void EnterRoom(string roomCode) => Log.Info(Texts.EnterRoom + roomCode);

    public void ExitRoom(string roomCode) => Log.Info(Texts.ExitRoom + roomCode);

    public void EnterBoothRoom(string json) => Log.Info(Texts.EnterBoothRoom + RoomName(json));

    public void ExitBoothRoom(string json) => Log.Info(Texts.ExitBoothRoom + RoomName(json));

    public void OpenBoothImage(string json) => Log.Info(Texts.OpenBoothImage + json);

    public void OpenBoothVideo(string json) => Log.Info(Texts.OpenBoothVideo + json);

    public void OnOpenStand(string json) => Log.Info(Texts.OnOpenStand + json);

    public void OpenBoothProduct(string json) => Log.Info(Texts.OpenBoothProduct + json);

    public void OpenChat(int userId) => Log.Info(Texts.OpenChat + userId);

    /// <summary>The booth's chat room name; a payload that is not a booth logs its own error and gives an empty name.</summary>
    private static string? RoomName(string json)
    {
        try
        {
            return JsonUtil.FromJson<BoothData>(json)?.jitsi_room_name;
        }
        catch (JsonException e)
        {
            Log.Error("the booth payload cannot be read : " + e.Message);
            return string.Empty;
        }
    }
}
