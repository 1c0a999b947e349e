namespace Exhibition.Host;

/// <summary>
/// The senders of hosted platforms: each operation becomes one call of the host method of the same
/// purpose, made synchronously with the argument unchanged. Subclasses supply the transport.
/// </summary>
public abstract class BridgedNativeSender : INativeSender
{
    public string GetUserInfo() => Query<string>("GetUserInfo");

    /// <summary>Only the address goes to the host; the host decides how to show it.</summary>
    public void goTo(string url, bool tryOpenWebView) => Send("GoTo", url);

    public void logout() => Send("Logout");

    public void SetFloor(int number) => Send("SetFloor", number);

    public int GetDefaultFloor() => Query<int>("GetDefaultFloor");

    public string getNetworkSettings() => throw new NotImplementedException(nameof(getNetworkSettings) + " is not implemented by the host bridge.");

    public void OpenVideo(string json) => Send(nameof(OpenVideo), json);

    public void OpenBanner(string json) => Send(nameof(OpenBanner), json);

    public void OpenImage(string json) => Send(nameof(OpenImage), json);

    public void EnterRoom(string roomCode) => Send(nameof(EnterRoom), roomCode);

    public void ExitRoom(string roomCode) => Send(nameof(ExitRoom), roomCode);

    public void EnterBoothRoom(string json) => Send(nameof(EnterBoothRoom), json);

    public void ExitBoothRoom(string json) => Send(nameof(ExitBoothRoom), json);

    public void OpenBoothImage(string json) => Send(nameof(OpenBoothImage), json);

    public void OpenBoothVideo(string json) => Send(nameof(OpenBoothVideo), json);

    public void OnOpenStand(string json) => Send(nameof(OnOpenStand), json);

    public void OpenBoothProduct(string json) => Send(nameof(OpenBoothProduct), json);

    /// <summary>The user id goes as an integer, not as text.</summary>
    public void OpenChat(int userId) => Send(nameof(OpenChat), userId);

    /// <summary>Calls a host method with no argument (null) or one argument.</summary>
    protected abstract void Send(string method, object? argument = null);

    protected abstract T Query<T>(string method);
}
