using System.Numerics;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// Slides the public message input up and down with its tab, and says what the visitor types there above the
/// visitor's avatar when Return is pressed in it. Walking keys rest while it is up; they are switched only when
/// it is toggled, so the map and the business card keep them off while they are open.
/// </summary>
public sealed class PublicMessageInputViewController(
    StageView stageView,
    StageSceneManager sceneManager,
    InputProvider inputProvider,
    ChatSettings limits,
    TweenRunner tweens) : Component
{
    public const float SlideSeconds = 0.3f;

    private Vector2 openPosition;
    private Vector2 closePosition;
    private Tween? slide;

    public bool Hidden { get; private set; } = true;

    private PublicMessageInputView View => stageView.messageView;

    public void ShowHideView()
    {
        var rect = View.SceneObject.GetRectTransform()!;
        slide?.Kill();
        slide = tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, Hidden ? openPosition : closePosition, SlideSeconds).SetTarget(rect);
        if (Hidden)
        {
            View.inputField.Foucs();
        }

        Hidden = !Hidden;
        inputProvider.Enable = Hidden;
    }

    protected override void Start()
    {
        View.ShowHideInputField.OnClick.AddListener(ShowHideView);
        View.inputField.CharacterLimit = limits.maxMessageLength;
        View.inputField.OnSubmit.AddListener(_ => Submit());
        var rect = View.SceneObject.GetRectTransform()!;
        openPosition = rect.AnchoredPosition;
        closePosition = openPosition - new Vector2(0, PublicMessageInputViewTemplate.HiddenDrop);
        rect.AnchoredPosition = closePosition;
    }

    /// <summary>Return in the field while it is up: says the text (if any) and keeps the field ready for more.</summary>
    private void Submit()
    {
        if (Hidden)
        {
            return;
        }

        var field = View.inputField;
        if (!string.IsNullOrEmpty(field.Text) && sceneManager.LocalPlayer is { IsDestroyed: false } local)
        {
            local.SendPublicMessage(field.Text);
            field.Text = string.Empty;
        }

        field.Foucs();
    }
}
