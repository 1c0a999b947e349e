using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A dialog over a dimmed screen with a title, a text and one or two buttons. Its buttons call
/// <see cref="Confirm"/> and <see cref="Cancel"/>, which close the window and raise <see cref="onConfirm"/>
/// or <see cref="onCancel"/>. It shows and hides with a fade
/// and is inactive while closed.
/// </summary>
public sealed class ModalWindow : Component
{
    private const float HiddenScale = 0.94f;

    private Tween? fade;
    private Tween? scale;

    public Text? titleText;

    public Text? descriptionText;

    public Button? confirmButton;

    public Button? cancelButton;

    /// <summary>The dimming behind the window; sized to cover the screen whenever the window opens.</summary>
    public RectTransform? backdrop;

    public CanvasGroup? group;

    public float animationTime = UiTheme.Default.FadeTime;

    public UiEvent onConfirm { get; } = new();

    public UiEvent onCancel { get; } = new();

    public bool IsOpen { get; private set; }

    public void OpenWindow()
    {
        IsOpen = true;
        SceneObject.SetActive(true);
        CoverScreen();
        Stop();
        if (group is not null)
        {
            group.BlocksRaycasts = true;
        }

        Animate(1f, 1f, Ease.OutBack, deactivate: false);
    }

    public void CloseWindow()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (group is not null)
        {
            // A closing window no longer takes clicks; its buttons keep their colours while it fades.
            group.BlocksRaycasts = false;
        }

        Stop();
        Animate(0f, HiddenScale, Ease.InQuad, deactivate: true);
    }

    /// <summary>What the confirm button does.</summary>
    public void Confirm()
    {
        if (!IsOpen)
        {
            return;
        }

        CloseWindow();
        onConfirm.Invoke();
    }

    /// <summary>What the cancel button does.</summary>
    public void Cancel()
    {
        if (!IsOpen)
        {
            return;
        }

        CloseWindow();
        onCancel.Invoke();
    }

    protected override void OnDisable()
    {
        Stop();
        if (!IsOpen && group is not null)
        {
            group.Alpha = 0f;
        }
    }

    private void CoverScreen()
    {
        if (backdrop is null || Canvas.Find(Transform) is not { } canvas)
        {
            return;
        }

        // Twice the canvas size covers the screen wherever the window stands and however far it has grown.
        backdrop.SizeDelta = canvas.RectTransform.Rect.Size * (2f / HiddenScale);
    }

    private void Animate(float alpha, float size, Ease ease, bool deactivate)
    {
        if (SceneObject.World is not { } world || !SceneObject.ActiveInHierarchy)
        {
            if (group is not null)
            {
                group.Alpha = alpha;
            }

            Transform.LocalScale = new Vector3(size);
            if (deactivate)
            {
                SceneObject.SetActive(false);
            }

            return;
        }

        if (group is not null)
        {
            fade = world.Tweens.Fade(group, alpha, animationTime).SetEase(Ease.OutQuad);
        }

        scale = world.Tweens.Scale(Transform, size, animationTime).SetEase(ease);
        if (deactivate)
        {
            scale.OnComplete(() =>
            {
                if (!IsOpen)
                {
                    SceneObject.SetActive(false);
                }
            });
        }
    }

    private void Stop()
    {
        fade?.Kill();
        scale?.Kill();
        fade = null;
        scale = null;
    }
}
