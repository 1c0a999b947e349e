/*
 * Copies the record of a successful login into the injected UserData, then lets the initializing
 * handler continue, listening to the view controller's login event from Start until OnDestroy.
 */
using Exhibition.App;
using Exhibition.Engine.Objects;

namespace Exhibition.Ui;

/// <summary>Takes the signed-in user from the login screen and continues the client's start-up with it.</summary>
public sealed class LoginManager(LoginViewController viewController, ClientInitializingHandler initializingHandler, UserData userData) : Component
{
    public void HandlingClient(UserInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A null name or token is stored as an empty string.
        userData.userName = record.name ?? string.Empty;
        userData.userID = record.userID;
        userData.token = record.apiToken ?? string.Empty;
        userData.userInfo = record;
        // Runs last, once the user data is filled in.
        initializingHandler.HandleClient();
    }

    protected override void Start() => viewController.OnSucessLogin += HandlingClient;

    protected override void OnDestroy() => viewController.OnSucessLogin -= HandlingClient;
}
