using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// Writes lines to the floor console. The console shows itself for ten seconds when a line arrives while it
/// is hidden; lines written while it shows join that display without extending it. The newest
/// <see cref="MaxLines"/> lines are kept, one line height apart: a new line is placed below the last, and only when
/// the oldest goes do the others move up, so a floor of hundreds arriving costs no layout of all their lines. While a modal
/// window or the tutorial is up the console stays out of sight (its ten seconds run on).
/// </summary>
public sealed class ConsoleViewController(
    ConsoleView consoleView,
    TextResources proResources,
    TweenRunner tweens,
    Wrapper<NotifcationController>? notifications = null,
    TutorialViewController? tutorial = null) : Component
{
    public const float FadeSeconds = 0.2f;
    public const float ShowSeconds = 10f;
    public const float LineGrowSeconds = 0.3f;

    /// <summary>How many lines the console keeps; the oldest goes when one more arrives.</summary>
    public const int MaxLines = 50;

    private readonly Queue<(Text Line, Tween Grow)> lines = new();
    private Sequence? sequence;

    public ConsoleView View => consoleView;

    /// <summary>Whether the ten-second display is running.</summary>
    public bool IsShowing => sequence is { IsPlaying: true };

    /// <summary>A modal window or the tutorial is up, and the console keeps out of its way.</summary>
    public bool IsCovered =>
        notifications?.value is { IsDestroyed: false, IsWindowOpen: true } || tutorial is { IsDestroyed: false, Closing: false };

    /// <summary>The lines kept, oldest first.</summary>
    public IEnumerable<Text> Lines => lines.Select(l => l.Line);

    public void Write(string text, string color) => Write(ReachTextUtil.SetColor(text, color));

    public void Write(string text)
    {
        EnsureSequence();
        if (!sequence!.IsPlaying)
        {
            sequence.GoTo(0);
            sequence.Play();
        }

        var content = consoleView.scroll.Content!;
        var moved = false;
        if (lines.Count == MaxLines)
        {
            var (oldest, grow) = lines.Dequeue();
            grow.Kill();
            oldest.SceneObject.Destroy();
            moved = true;
        }

        var line = ObjectCopy(consoleView.template, content);
        line.SceneObject.SetActive(true);
        line.Font = proResources.ArabicFont;
        line.Content = text;
        line.Transform.LocalScale = new Vector3(0.5f);
        lines.Enqueue((line, tweens.Scale(line.Transform, Vector3.One, LineGrowSeconds).SetEase(Ease.OutCubic)));
        if (moved)
        {
            Place();
        }
        else
        {
            PlaceLine(line.RectTransform, lines.Count - 1);
        }

        content.SizeDelta = new Vector2(content.SizeDelta.X, lines.Count * ConsoleViewTemplate.LineHeight);
        consoleView.scroll.NormalizedPosition = Vector2.Zero;
    }

    protected override void Start()
    {
        consoleView.template.SceneObject.SetActive(false);
        EnsureSequence();

        // A line may have been written before this start (an avatar that arrived in the same frame).
        if (!IsShowing)
        {
            consoleView.canvasGroup.Alpha = 0;
            consoleView.SceneObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var show = IsShowing && !IsCovered;
        if (consoleView.SceneObject.ActiveSelf != show)
        {
            consoleView.SceneObject.SetActive(show);
        }
    }

    protected override void OnDestroy() => sequence?.Kill();

    /// <summary>Line <paramref name="index"/> spans the content's width, its index of line heights down from the top.</summary>
    private static void PlaceLine(RectTransform rect, int index) =>
        rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 0.5f), new Vector2(0, -(index + 0.5f) * ConsoleViewTemplate.LineHeight), new Vector2(0, ConsoleViewTemplate.LineHeight));

    private void Place()
    {
        var index = 0;
        foreach (var (line, _) in lines)
        {
            PlaceLine(line.RectTransform, index++);
        }
    }

    private static Text ObjectCopy(Text template, RectTransform parent)
    {
        var copy = parent.SceneObject.CreateChild(template.Name);
        var rect = copy.GetRectTransform()!;
        var source = template.RectTransform;
        rect.Set(source.AnchorMin, source.AnchorMax, source.Pivot, source.AnchoredPosition, source.SizeDelta);
        var text = copy.AddComponent<Text>();
        text.FontSize = template.FontSize;
        text.FontStyle = template.FontStyle;
        text.Alignment = template.Alignment;
        text.Color = template.Color;
        text.SupportRichText = template.SupportRichText;
        text.HorizontalOverflow = template.HorizontalOverflow;
        text.VerticalOverflow = template.VerticalOverflow;
        text.RaycastTarget = false;
        return text;
    }

    private void EnsureSequence()
    {
        if (sequence is not null)
        {
            return;
        }

        var view = consoleView.SceneObject;
        sequence = tweens.Sequence();
        sequence.AppendCallback(() => view.SetActive(true))
            .Append(tweens.Fade(consoleView.canvasGroup, 1, FadeSeconds))
            .AppendInterval(ShowSeconds)
            .Append(tweens.Fade(consoleView.canvasGroup, 0, FadeSeconds))
            .AppendCallback(() => view.SetActive(false));
        sequence.SetAutoKill(false);
        sequence.Pause();
    }
}
