using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>Dims a control's caption while the control cannot be used, as its background is dimmed by its tint.</summary>
public sealed class DisabledCaption : Component
{
    public const float DisabledAlpha = 0.45f;

    public Selectable? control;

    public Text? caption;

    protected override void LateUpdate()
    {
        if (control is not null && caption is not null)
        {
            var alpha = control.IsInteractable() ? 1f : DisabledAlpha;
            if (caption.Alpha != alpha)
            {
                caption.Alpha = alpha;
            }
        }
    }
}
