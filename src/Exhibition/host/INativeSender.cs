namespace Exhibition.Host;

/// <summary>Everything the client asks of or tells its native host. Payloads are JSON texts, numbers or addresses.</summary>
public interface INativeSender
{
    /// <summary>The JSON text of the signed-in user's record.</summary>
    string GetUserInfo();

    void goTo(string url, bool tryOpenWebView);

    void logout();

    void SetFloor(int number);

    /// <summary>The floor to start on; 0 or less for none.</summary>
    int GetDefaultFloor();

    string getNetworkSettings();

    void OpenVideo(string json);

    void OpenBanner(string json);

    void OpenImage(string json);

    void EnterRoom(string roomCode);

    void ExitRoom(string roomCode);

    void EnterBoothRoom(string json);

    void ExitBoothRoom(string json);

    void OpenBoothImage(string json);

    void OpenBoothVideo(string json);

    void OnOpenStand(string json);

    void OpenBoothProduct(string json);

    void OpenChat(int userId);
}
