using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Ui;

/// <summary>
/// The sign-in form's behaviour: one attempt at a time, empty fields refused before the back end, a
/// loading notice while waiting, and a connection-error message when no answer came within a minute.
/// </summary>
public sealed class LoginViewController(
    LoginView loginView,
    LoginInfoView infoView,
    Wrapper<NotifcationController> notifications,
    IWebRequestManager webRequestManager,
    INativeSender nativeSender,
    URLs urls,
    ActionAgent agent,
    IInputDevice input,
    FadeController? fader = null) : Component
{
    public const string IncorrectCredentials = "email or password is incorrect please try again";
    public const string Requesting = "Requesting";
    public const string ConnectionError = "connection error please try again";
    public const string AfterRegistration = "After registration click on the OK button.";

    public const float PopupSeconds = 3f;

    /// <summary>Seconds an attempt waits for its answer before the connection error shows.</summary>
    public const float AnswerTimeout = 60f;

    public Action? loadingNotificationHandler;
    public bool logging;
    public bool logged;
    public List<SceneObject> navObjects = [];
    public EventSystem? eventSystem;

    // Which attempt is waiting; an answer or time-out of an earlier one changes nothing of a later one.
    private int attempt;
    private bool answered;

    public event Action<UserInfo>? OnSucessLogin;

    public LoginView LoginView => loginView;

    public LoginInfoView InfoView => infoView;

    public void Login()
    {
        if (logging)
        {
            return;
        }

        var email = loginView.email.Text;
        var password = loginView.password.Text;
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password))
        {
            Popup(IncorrectCredentials);
            Edit(string.IsNullOrEmpty(email) ? loginView.email : loginView.password);
            return;
        }

        logging = true;
        answered = false;
        var thisAttempt = ++attempt;
        loadingNotificationHandler = notifications.value?.ShowLoadingNotifiction(Requesting, ViewSide.Bottom);
        webRequestManager.Login(email, password, record =>
        {
            if (thisAttempt == attempt)
            {
                answered = true;
            }

            OnLogin(record);
        }, OnLoginError);
        agent.Delay(() => TimeOut(thisAttempt), AnswerTimeout);
    }

    public void OnLogin(UserInfo? record)
    {
        CloseLoading();
        if (record is null)
        {
            Popup(IncorrectCredentials);

            // Return ended the editing of the field it was pressed in; the visitor types the password again.
            Edit(loginView.password);
        }
        else if (!logged)
        {
            logged = true;
            OnSucessLogin?.Invoke(record);
        }

        logging = false;
    }

    public void OnLoginError(int code) => Log.Error("login request failed with code " + code);

    protected override void Start()
    {
        // The splash scene covered the screen; nothing else would uncover it before the visitor signs in.
        fader?.FadeOut();
        navObjects = [loginView.email.SceneObject, loginView.password.SceneObject];
        eventSystem = World.Ui.CurrentEventSystem;

        loginView.Login.OnClick.AddListener(Login);
        infoView.About.OnClick.AddListener(() => nativeSender.goTo(urls.About, true));
        infoView.ContactUs.OnClick.AddListener(() => nativeSender.goTo(urls.ContactUs, true));
        infoView.Register.OnClick.AddListener(() =>
        {
            Popup(AfterRegistration);
            nativeSender.goTo(urls.Register, true);
        });
    }

    protected override void Update()
    {
        if (input.GetKeyDown(Key.Tab) && eventSystem?.CurrentSelected is { } selected)
        {
            var index = navObjects.IndexOf(selected);
            if (index >= 0)
            {
                eventSystem.SetSelectedGameObject(navObjects[(index + 1) % navObjects.Count]);
            }
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Login();
        }
    }

    private void TimeOut(int timedOut)
    {
        if (!IsAttached || SceneObject.IsDestroyed || timedOut != attempt || answered || logged || !logging)
        {
            return;
        }

        CloseLoading();
        Popup(ConnectionError);
        logging = false;
    }

    private void CloseLoading()
    {
        var close = loadingNotificationHandler;
        loadingNotificationHandler = null;
        close?.Invoke();
    }

    /// <summary>Starts editing a field (its text selected, so typing replaces it) unless it is being edited.</summary>
    private static void Edit(InputField field) => field.ActivateInputField();

    private void Popup(string message) => notifications.value?.ShowPopupNotification(message, ViewSide.Bottom, PopupSeconds);
}
