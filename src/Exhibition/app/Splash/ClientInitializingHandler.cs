using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.App;

/// <summary>
/// The step after the user is known (from the host or the login screen): fetch the user's avatar, then
/// design one in the customization scene or connect to the floor server with it.
/// </summary>
public sealed class ClientInitializingHandler(
    Wrapper<NotifcationController> notifications,
    IWebRequestManager webRequestManager,
    UserData userData,
    AvatarNetworkManager networkManager,
    SceneHandler sceneHandler) : Component
{
    public const string ConnectToServerKey = "connect_to_server";

    public void HandleClient()
    {
        var closeLoading = notifications.value?.ShowLoadingNotifiction(ConnectToServerKey.Localize(), ViewSide.Middle);
        webRequestManager.RequestAvatarData(avatar =>
        {
            closeLoading?.Invoke();
            userData.hasAvatarData = avatar is not null;
            if (avatar is null)
            {
                sceneHandler.Load(Scenes.CustomizeScene);
                return;
            }

            userData.avatarCustomization = avatar;
            networkManager.Connect();
        });
    }
}
