using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>The administrator's panel: the list of users with a search, and the broadcast box.</summary>
public sealed class AdminPanelView : Component
{
    public CanvasGroup canvasGroup = null!;
    public Button PanelButton = null!;
    public Button MessageButton = null!;

    /// <summary>The broadcast text; its parent is the message box.</summary>
    public InputField MessageText = null!;
    public RectTransform MessageBox = null!;
    public Button SearchButton = null!;
    public Button CancelButton = null!;
    public InputField SearchInput = null!;
    public ScrollRect ScrollView = null!;

    /// <summary>A hidden row showing how rows look; <see cref="CreateUserView"/> makes each new one like it.</summary>
    public AdminPanelUserView UserViewTemplate = null!;

    public Func<Transform, AdminPanelUserView> CreateUserView = null!;
}

/// <summary>One user in the admin panel: the name and what the administrator can do with that user.</summary>
public sealed class AdminPanelUserView : Component
{
    public Text NameText = null!;
    public Button GoToButton = null!;
    public Button ShowInfoButton = null!;
    public Button ChatButton = null!;
    public Button KickButton = null!;
    public Button SoftKickButton = null!;
}
