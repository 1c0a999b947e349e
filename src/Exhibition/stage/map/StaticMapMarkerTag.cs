using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The name label of a place marker: upright, its back to the map camera, shown while the pointer is on
/// its marker. Tapping the label takes the visitor to the place; resting the pointer on it only keeps it shown.
/// </summary>
public sealed class StaticMapMarkerTag : Component, IIntractable
{
    public const float FadeSeconds = 0.3f;

    public Text? text;

    public CanvasGroup? canvasGroup;

    /// <summary>What a tap on the label does.</summary>
    public Action? OnClick;

    /// <summary>The camera the label turns its back to.</summary>
    public Camera? camera;

    public string Content => text?.Content ?? string.Empty;

    public void SetText(string content)
    {
        if (text is not null)
        {
            text.Content = content;
            text.FixRightToLeft();
        }
    }

    public void Interact()
    {
        OnClick?.Invoke();
        Hide();
    }

    /// <summary>
    /// Resting on the label keeps it up: moving the pointer from the marker onto its label must not send the
    /// visitor anywhere, nor let the label fade out under the pointer.
    /// </summary>
    public void OnEnter() => Show();

    public void OnExit()
    {
    }

    public void Show()
    {
        if (SceneObject.World is not { } world || canvasGroup is null)
        {
            SceneObject.SetActive(true);
            return;
        }

        world.Tweens.Kill(canvasGroup);
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            return;
        }

        world.Tweens.Fade(canvasGroup, 1f, FadeSeconds);
    }

    public void Hide()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        if (SceneObject.World is not { } world || canvasGroup is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        world.Tweens.Kill(canvasGroup);
        world.Tweens.Fade(canvasGroup, 0f, FadeSeconds).OnComplete(() =>
        {
            if (!IsDestroyed)
            {
                SceneObject.SetActive(false);
            }
        });
    }

    protected override void Start() => this.SetLayer(SceneObject);

    protected override void OnEnable()
    {
        if (canvasGroup is not null)
        {
            World.Tweens.Kill(canvasGroup);
            World.Tweens.Fade(canvasGroup, 1f, FadeSeconds);
        }
    }

    protected override void Update()
    {
        if (camera is not { IsDestroyed: false })
        {
            return;
        }

        Character.Billboard.TurnBackTo(Transform, camera.Transform.Position);
    }
}
