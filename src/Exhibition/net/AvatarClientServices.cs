using Autofac;
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// The services a client's copy of an avatar works with, resolved once from the container of the scene it appears
/// in. Each is optional: a scene without one (the customization preview, a test world) goes without it.
/// </summary>
public sealed record AvatarClientServices(
    StageSceneManager? SceneManager,
    Camera? Camera,
    UserData? UserData,
    IWebRequestManager? WebRequests,
    IMapMarkers? Map,
    IAdminPanel? AdminPanel,
    AssisstantSoundController? Sounds,
    FadeController? Fader,
    StageView? StageView,
    CharcterBuilder? CharacterBuilder,
    InputProvider? Input,
    Constants? Constants,
    EventSystem? EventSystem,
    Wrapper<NotifcationController>? Notifications,
    NameTagViewController? NameTags,
    BusinessCardViewController? BusinessCards,
    IChatWindow? Chat,
    ConsoleViewController? Console,
    VisitState? Visit,
    Random? Random,
    ElevatorViewController? Elevators)
{
    /// <summary>Nothing resolved yet: a copy before its client start, or a server's copy.</summary>
    public static AvatarClientServices None { get; } = new(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);

    public static AvatarClientServices Resolve(ILifetimeScope scene) => new(
        scene.ResolveOptional<StageSceneManager>(),
        scene.ResolveOptional<Camera>(),
        scene.ResolveOptional<UserData>(),
        scene.ResolveOptional<IWebRequestManager>(),
        scene.ResolveOptional<IMapMarkers>(),
        scene.ResolveOptional<IAdminPanel>(),
        scene.ResolveOptional<AssisstantSoundController>(),
        scene.ResolveOptional<FadeController>(),
        scene.ResolveOptional<StageView>(),
        scene.ResolveOptional<CharcterBuilder>(),
        scene.ResolveOptional<InputProvider>(),
        scene.ResolveOptional<Constants>(),
        scene.ResolveOptional<EventSystem>(),
        scene.ResolveOptional<Wrapper<NotifcationController>>(),
        scene.ResolveOptional<NameTagViewController>(),
        scene.ResolveOptional<BusinessCardViewController>(),
        scene.ResolveOptional<IChatWindow>(),
        scene.ResolveOptional<ConsoleViewController>(),
        scene.ResolveOptional<VisitState>(),
        scene.ResolveOptional<Random>(),
        scene.ResolveOptional<ElevatorViewController>());
}
