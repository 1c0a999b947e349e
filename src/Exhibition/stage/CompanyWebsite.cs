using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Host;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The sign that opens the company's web shop; it shows its title and lies on the interactive layer. The
/// pointer cursor exists in client builds only.
/// </summary>
public sealed class CompanyWebsite(INativeSender nativeSender, Wrapper<NotifcationController> notifications, MouseCursorController? cursor = null)
    : Component, IIntractable
{
    public const string DefaultTitle = "Ecommerce";
    public const int TooltipFontSize = 22;

    /// <summary>Put after the company's title on its sign.</summary>
    public const string TitleSuffix = " " + DefaultTitle;

    public string Title = DefaultTitle;

    public string url = string.Empty;

    public Action? OnInteract;

    /// <summary>The sign's face.</summary>
    public Text? label;

    public void Setup(string? address, string title, Action onInteract)
    {
        url = address ?? string.Empty;
        Title = title;
        OnInteract = onInteract;
        if (label is not null)
        {
            SignText.Show(label, Title);
        }
    }

    public void Interact()
    {
        nativeSender.goTo(url, true);
        OnInteract?.Invoke();
    }

    public void OnEnter()
    {
        cursor?.SetShape(CursorShape.Hand);
        notifications.value?.StartTooltip(Title, TooltipFontSize);
    }

    public void OnExit()
    {
        cursor?.SetShape(CursorShape.Arrow);
        notifications.value?.StopTooltip();
    }

    protected override void Start()
    {
        this.SetLayer(SceneObject);
        if (label is not null)
        {
            SignText.Show(label, Title);
        }
    }
}
