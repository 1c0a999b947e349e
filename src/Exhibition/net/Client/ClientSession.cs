using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// The client's part of <see cref="AvatarNetworkManager"/>: connecting with the user's credentials behind a
/// notice, loading the stage and publishing the user's record once connected, the way back to the splash
/// scene (with the connection-lost or time-out error, or without one), the floor change and the manual stop.
/// </summary>
internal sealed class ClientSession(
    AvatarNetworkManager manager,
    SceneHandler sceneHandler,
    Wrapper<INotificationCenter> notificationWrapper,
    SplashData splashData,
    Authenticator myAuthenticator,
    Constants constants,
    UserData userData,
    ActionAgent agent,
    AvatarTemplate template,
    IWebRequestManager? webRequestManager,
    FloorArrival? arrival = null)
{
    private bool isManualDisconnect;

    // The refused connection's error and its disconnect both arrive; the first one took the visitor back.
    private bool returningFromRefusal;
    private bool stoppingClient;
    private bool leavingToSplash;
    private Action? closeNotification;

    public bool IsManualDisconnect => isManualDisconnect;

    public void Connect()
    {
        leavingToSplash = false;
        returningFromRefusal = false;
        closeNotification = notificationWrapper.value?.ShowLoadingNotifiction(AvatarNetworkManager.ConnectingToServer, ViewSide.Middle);
        myAuthenticator.username = userData.userName;
        myAuthenticator.userID = userData.userID;
        myAuthenticator.token = userData.token;
        manager.StartClient();
    }

    public void OnStarting(NetworkClient client) => client.RegisterSpawnHandler(AvatarTemplate.AssetId, _ => template.Instantiate());

    public void OnConnected()
    {
        closeNotification?.Invoke();
        arrival?.Connected();
        Log.Debug(AvatarNetworkManager.OnClientConnectAndClientType + userData.userInfo.clientType);
        var client = manager.Client;
        sceneHandler.Load(Config.Scenes.Stage01, () =>
        {
            Log.Debug(AvatarNetworkManager.OnLoadingSceneDone);
            if (constants.buildType == BuildType.Client && userData.userInfo.roleID == (int)ClientType.Admin)
            {
                userData.userInfo.roleID = (int)ClientType.Client;
            }

            // Only for the connection that asked for the stage: a newer one loads its own.
            if (client is { IsConnected: true } && client == manager.Client)
            {
                client.Ready();
                client.Send(userData.ToNetworkUserData());
            }
        });
    }

    public void Disconnect(bool inactivity)
    {
        if (!manager.IsClientConnected)
        {
            return;
        }

        StopOwnClient();
        if (inactivity)
        {
            ShowConnectionErorr(AvatarNetworkManager.TimeOutMessage, AvatarNetworkManager.TimeOutTitle);
        }
        else
        {
            splashData.command = SplashCommand.GoToNextScene;
            LogoutToSplash();
        }
    }

    public void ManualDisconnect()
    {
        isManualDisconnect = true;
        agent.Delay(() => isManualDisconnect = false, 1f);
        StopOwnClient();
    }

    public void ChangeFloor(NetworkSettings settings)
    {
        if (manager.IsClientConnected)
        {
            StopOwnClient();
        }

        manager.LoadSettings(settings);
    }

    public void OnDisconnected()
    {
        if (isManualDisconnect || stoppingClient || ReturnFromRefusedFloor())
        {
            return;
        }

        ShowConnectionErorr(AvatarNetworkManager.ConnectionLostMessage, AvatarNetworkManager.ConnectionLostTitle);
    }

    public void ShowConnectionErorr(string message, string title)
    {
        // A transport error is followed by its disconnect: one way back to the splash scene is enough.
        if (leavingToSplash)
        {
            return;
        }

        splashData.command = SplashCommand.DisplayError;
        splashData.ErrorTitle = title;
        splashData.ErrorMessage = message;
        closeNotification?.Invoke();
        LogoutToSplash();
    }

    public void LogoutToSplash()
    {
        leavingToSplash = true;
        webRequestManager?.StopAllRequest();
        if (notificationWrapper.value is { } notifications)
        {
            notifications.CloseAll();
            notifications.StopTooltip();
        }

        Log.Debug(AvatarNetworkManager.GoingToSplash);
        sceneHandler.Load(Config.Scenes.Splash);
    }

    /// <summary>
    /// A floor that refuses the arriving visitor (it is full after all) sends him back to the floor he left,
    /// a second later, instead of to the error screen.
    /// </summary>
    public bool ReturnFromRefusedFloor()
    {
        if (returningFromRefusal)
        {
            return true;
        }

        if (arrival is null || leavingToSplash)
        {
            return false;
        }

        returningFromRefusal = arrival.Refused(settings =>
        {
            closeNotification?.Invoke();
            ChangeFloor(settings);
            // The same wait as any floor change.
            agent.Delay(Connect, StageSceneManager.ReconnectDelay);
        });
        return returningFromRefusal;
    }

    /// <summary>A stop the manager asks for itself: its disconnect event is not a lost connection.</summary>
    private void StopOwnClient()
    {
        stoppingClient = true;
        try
        {
            manager.StopClient();
        }
        finally
        {
            stoppingClient = false;
        }
    }
}
