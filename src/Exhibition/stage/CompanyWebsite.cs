using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>The sign that opens the company's web shop; it shows its title and lies on the interactive layer.</summary>
public sealed class CompanyWebsite(INativeSender nativeSender) : Component, IIntractable
{
    public const string DefaultTitle = "Ecommerce";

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

    // The hand cursor and the title as a tooltip belong here once the notification center and the
    // cursor controller are in the hall.
    public void OnEnter()
    {
    }

    public void OnExit()
    {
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
