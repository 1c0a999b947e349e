/*
 * Shows the company's title and text in a notification when the sign is tapped, then runs the
 * callback given to Setup. The sign's face and the hover hint keep the fixed default title
 * whatever the record holds.
 */
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>The sign that tells the company's story: a tap opens its description; it lies on the interactive layer.</summary>
public sealed class CompayBio(Wrapper<NotifcationController> notifications, HoverHint hint) : Component, IIntractable
{
    public const string DefaultTitle = "Company BIO";
    public const string DefaultBio = "Some BIO in here";

    public string Title = DefaultTitle;

    public string bio = DefaultBio;

    public Action? OnInteract;

    /// <summary>The sign's face.</summary>
    public Text? label;

    public void Setup(string? title, string? text, Action onInteract)
    {
        // Null becomes empty text here, so the defaults last only until Setup is called.
        Title = title ?? string.Empty;
        bio = text ?? string.Empty;
        OnInteract = onInteract;
    }

    public void Interact()
    {
        notifications.value?.OpenOkNotification(ArabicFix.Fix(Title), ArabicFix.Fix(bio), null);
        // Runs even when there is no notification controller to show the text.
        OnInteract?.Invoke();
    }

    public void OnEnter() => hint.Show(DefaultTitle);

    public void OnExit() => hint.Hide();

    protected override void Start()
    {
        this.SetLayer(SceneObject);
        if (label is not null)
        {
            SignText.Show(label, DefaultTitle);
        }
    }
}
