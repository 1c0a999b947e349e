using Exhibition.App;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The stage's tutorial overlay: appears 1.5 seconds after the stage starts, fades in, and goes away at
/// the first key or button held, or at its close button (the first of them; it is destroyed once).
/// </summary>
public sealed class TutorialViewController(IInputDevice input, ActionAgent agent, TweenRunner tweens) : Component
{
    public const float ShowDelay = 1.5f;
    public const float FadeSeconds = 0.3f;

    public Button CloseButton = null!;
    public TutorialTimeline? mouseAndKeyboardDirector;
    public TutorialTimeline? touchDirector;
    public SceneObject? TouchTutorial;
    public SceneObject? MouseTutorial;
    public SceneObject? KeyboardTutorial;
    public CanvasGroup? group;

    private ActionHandle? showing;
    private Tween? fade;

    /// <summary>The fade-out has begun; the tutorial is destroyed when it ends.</summary>
    public bool Closing { get; private set; }

    public void Close()
    {
        if (Closing)
        {
            return;
        }

        Closing = true;
        agent.StopAction(showing);
        fade?.Kill();
        if (group is null)
        {
            SceneObject.Destroy();
            return;
        }

        fade = tweens.Fade(group, 0f, FadeSeconds).OnComplete(() => SceneObject.Destroy());
    }

    protected override void Start()
    {
        group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        MouseTutorial?.SetActive(false);
        KeyboardTutorial?.SetActive(false);
        TouchTutorial?.SetActive(true);
        CloseButton.OnClick.AddListener(Close);
        showing = agent.Delay(Show, ShowDelay);
    }

    protected override void Update()
    {
        if (input.AnyKey)
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        agent.StopAction(showing);
        fade?.Kill();
    }

    private void Show()
    {
        if (Closing || !IsAttached || SceneObject.IsDestroyed)
        {
            return;
        }

        touchDirector?.Play();
        fade = tweens.Fade(group!, 1f, FadeSeconds);
    }
}
