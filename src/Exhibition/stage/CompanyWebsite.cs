using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>The sign that opens the company's web shop; it shows its title and lies on the interactive layer.</summary>
public sealed class CompanyWebsite(HallOpener opener, HoverHint hint) : Component, IIntractable
{
    public const string DefaultTitle = "Ecommerce";
    public const int TooltipFontSize = HoverHint.FontSize;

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

    /// <summary>Opens the shop in the web view; a visit is counted only when there was an address to open.</summary>
    public void Interact()
    {
        if (opener.OpenWebsite(url))
        {
            OnInteract?.Invoke();
        }
    }

    public void OnEnter() => hint.Show(Title, TooltipFontSize);

    public void OnExit() => hint.Hide();

    protected override void Start()
    {
        this.SetLayer(SceneObject);
        if (label is not null)
        {
            SignText.Show(label, Title);
        }
    }
}
