using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Avatar;

/// <summary>
/// The customization scene's flow: uncover the screen and greet the visitor; Save stores the look, uploads it,
/// connects to the floor server and covers the screen while the connection brings the visitor to the hall.
/// </summary>
public sealed class CustomizeSceneManager(
    Wrapper<NotifcationController> notification,
    UserData userData,
    AvatarNetworkManager networkManager,
    AvatarCustomizeView view,
    ActionAgent agent,
    AvatarCustomizeViewController viewController,
    IWebRequestManager webRequestManager,
    ProjectRuntimeSetting runtimeSetting,
    Constants constants,
    FadeController fadeController) : Component
{
    public const string WelcomeFormat = "Hi {0} welcome to Pelion Mall ,Customize your avatar then click on the {1} button";
    public const string SaveWord = "Save";
    public const string NothingToSave = "the avatar has no gender to save; choose male or female first";
    public const string ChooseGender = "Choose Male or Female first";
    public const float ChooseGenderSeconds = 3f;
    public const float WelcomeDelay = 0.5f;
    public const float WelcomeSeconds = 5f;
    public const float LoadTestSaveDelay = 1f;

    private ActionHandle? welcome;
    private ActionHandle? loadTestSave;
    private ActionHandle? pendingSave;

    /// <summary>The welcome popup's text for a user name: both inserted words coloured orange.</summary>
    public static string WelcomeText(string? userName) => string.Format(
        CultureInfo.InvariantCulture,
        WelcomeFormat,
        ReachTextUtil.SetColor(ArabicFix.Fix(userName), ReachTextUtil.Color.orange),
        ReachTextUtil.SetColor(SaveWord, ReachTextUtil.Color.orange));

    /// <summary>Stores the shown look, uploads it and connects; each press does all of it again.</summary>
    public void Save()
    {
        // A host message can arrive while the scene is still loading: the look is known once the screen has started.
        if (!viewController.IsReady)
        {
            pendingSave ??= agent.WaitUntil(SaveWhileHere, () => viewController.IsReady || !IsAttached || SceneObject.IsDestroyed);
            return;
        }

        // A stored record with a gender that is neither would otherwise upload and connect with no look at all.
        if (viewController.Get() is not { } look)
        {
            Log.Error(NothingToSave);
            notification.value?.ShowPopupNotification(ChooseGender, ViewSide.Bottom, ChooseGenderSeconds);
            return;
        }

        userData.avatarCustomization = look;
        userData.hasAvatarData = true;
        webRequestManager.SaveAvatarData();
        networkManager.Connect();
        fadeController.FadeIn();
    }

    /// <summary>The host moved the visitor to floor <paramref name="id"/>: take that floor's preset, then save and connect there.</summary>
    public void ChangeFloor(int id)
    {
        runtimeSetting.SetSetting(id - 1);
        networkManager.ChangeFloor(runtimeSetting.networkSetting);
        Save();
    }

    protected override void Start()
    {
        // The engine has no baked light probes to lay out again; the preview is lit by the scene's lights alone.
        fadeController.FadeOut();
        notification.value?.StopTooltip();
        welcome = agent.Delay(ShowWelcome, WelcomeDelay);
        view.SaveButton.OnClick.AddListener(Save);
        if (constants.loadTest)
        {
            loadTestSave = agent.Delay(SaveWhileHere, LoadTestSaveDelay);
        }
    }

    protected override void OnDestroy()
    {
        // The agent outlives the scene: nothing of it may run once the scene has gone.
        agent.StopAction(welcome);
        agent.StopAction(loadTestSave);
        agent.StopAction(pendingSave);
    }

    private void ShowWelcome() => notification.value?.ShowPopupNotification(WelcomeText(userData.userName), ViewSide.Top, WelcomeSeconds);

    private void SaveWhileHere()
    {
        pendingSave = null;
        if (IsAttached && !SceneObject.IsDestroyed)
        {
            Save();
        }
    }
}
