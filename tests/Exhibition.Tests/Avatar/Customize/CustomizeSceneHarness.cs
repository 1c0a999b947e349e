using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Net;
using Exhibition.Tests.ClientFlow;
using Exhibition.Web;

namespace Exhibition.Tests.Avatar.Customize;

/// <summary>
/// A client build with its real bindings and the mock host, brought to the customization scene by the start-up
/// flow (the back end has no avatar for the user). With a stored look the scene is then opened again for a user
/// who has that look, as when a visitor comes back from the hall to change the avatar.
/// </summary>
internal sealed class CustomizeSceneHarness : IDisposable
{
    public const string UserName = "Mona Mock";

    public CustomizeSceneHarness(AvatarCustomization? stored = null, Action<ConfigAssets>? configure = null)
    {
        Flow = new ClientFlowHarness(mockNative: true, configure: configure);
        Flow.Host.Resolve<MockServerDataBase>().index = 0;
        Flow.Start();
        Flow.RunUntil(() => Flow.Web.AvatarRequests.Count > 0);
        Flow.Web.AnswerAvatar(null);
        Flow.RunUntil(() => Flow.ActiveScene == Scenes.CustomizeScene);
        if (stored is not null)
        {
            var first = Scene;
            Flow.UserData.hasAvatarData = true;
            Flow.UserData.avatarCustomization = stored;
            Flow.Host.Resolve<SceneHandler>().Load(Scenes.CustomizeScene);
            Flow.RunUntil(() => Flow.ActiveScene == Scenes.CustomizeScene && Scene != first);
        }
    }

    public ClientFlowHarness Flow { get; }

    public Scene Scene => Flow.World.Scenes.GetSceneByName(Scenes.CustomizeScene)!;

    public AvatarCustomizeViewController Controller => Scene.FindComponent<AvatarCustomizeViewController>()!;

    public CustomizeSceneManager Manager => Scene.FindComponent<CustomizeSceneManager>()!;

    public AvatarCustomizeView View => Controller.View;

    public CharacterAvatar Preview => Controller.avatarController.avatar!;

    public MasterAvatarRepo Repo => Flow.Host.Resolve<MasterAvatarRepo>();

    /// <summary>The race of the preview's last finished build.</summary>
    public string? BuiltRace => Preview.GetComponent<CharacterData>()?.Race?.Name;

    public int Builds => Preview.GetComponent<CharacterData>()?.BuildCount ?? 0;

    public AvatarNetworkManager Network => Flow.Host.Resolve<AvatarNetworkManager>();

    /// <summary>Steps until the preview has no build running or waiting.</summary>
    public void Settle() => Flow.RunUntil(() => !Controller.avatarController.Building && !Preview.IsBuilding && Controller.avatarController.PendingLook is null);

    /// <summary>Turns a gender toggle on, as a click on it does.</summary>
    public void ClickGender(int index) => View.GenderToggle.toggles[index].IsOn = true;

    public void Dispose() => Flow.Dispose();
}
