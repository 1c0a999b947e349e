using System.Text.Json;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Host;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.App;

/// <summary>
/// The client's start: the preset of the host's start floor, then the pending error (shown, then a logout
/// through the host or the login screen), the login screen on a desktop without host, or the host's user.
/// </summary>
public sealed class ClientSplashHnadler(
    ProjectRuntimeSetting runtimeSetting,
    Constants constants,
    INativeSender nativeSender,
    UserData userData,
    AvatarNetworkManager networkManager,
    SceneHandler sceneHandler,
    ActionAgent agent,
    Wrapper<NotifcationController> notifications,
    ClientInitializingHandler initializingHandler,
    IApplication application) : SplashHandler
{
    /// <summary>Seconds before a pending error is shown.</summary>
    public const float ErrorDelay = 1f;

    public const string UnreadableUserTitle = "Sign-in failed";
    public const string UnreadableUserMessage = "The user record from the host could not be read.";

    /// <summary>Browser, Android and iOS: the client runs inside a host that signs the user in.</summary>
    public bool IsHosted => application.Platform.IsHosted();

    public override void Run(SplashData splashData)
    {
        ArgumentNullException.ThrowIfNull(splashData);
        var floor = nativeSender.GetDefaultFloor();
        runtimeSetting.SetSetting(floor > 0 ? floor - 1 : constants.defaultRuntimeSettings);
        networkManager.LoadSettings(runtimeSetting.networkSetting);

        switch (splashData.command)
        {
            case SplashCommand.DisplayError:
                var title = splashData.ErrorTitle;
                var message = splashData.ErrorMessage;
                agent.Delay(() => ShowError(title, message), ErrorDelay);
                break;
            case SplashCommand.GoToNextScene:
                GoToNextScene();
                break;
        }
    }

    private void GoToNextScene()
    {
        if (!IsHosted && !constants.mockNative)
        {
            sceneHandler.Load(Scenes.Login);
            return;
        }

        UserInfo? user;
        try
        {
            user = JsonUtil.FromJson<UserInfo>(nativeSender.GetUserInfo());
        }
        catch (JsonException e)
        {
            Log.Error("the host's user record cannot be read : " + e.Message);
            user = null;
        }

        if (user is null)
        {
            // Without a user nothing can go on; the visitor signs in again.
            ShowError(UnreadableUserTitle, UnreadableUserMessage);
            return;
        }

        userData.SetUser(user);
        initializingHandler.HandleClient();
    }

    private void ShowError(string title, string message)
    {
        if (notifications.value is { } center)
        {
            center.OpenOkNotification(title, message, AfterError);
            return;
        }

        // No notification center to confirm in (a client without a window): go on as if confirmed.
        Log.Error(title + " : " + message);
        AfterError();
    }

    private void AfterError()
    {
        if (IsHosted)
        {
            nativeSender.logout();
        }
        else
        {
            sceneHandler.Load(Scenes.Login);
        }
    }
}
