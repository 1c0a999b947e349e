using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The hint shown at the pointer.</summary>
public sealed class TooltipView : Component
{
    public TooltipPanel manager = null!;

    public Text description = null!;

    public PanelAnimator animator = null!;
}
