using Exhibition.App;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// What pointing at something tappable in the hall shows: the hand pointer and a tooltip, and the arrow again
/// when the pointer leaves. The pointer exists in client builds only.
/// </summary>
public sealed class HoverHint(Wrapper<NotifcationController> notifications, MouseCursorController? cursor = null)
{
    public const string ClickIt = "Click It";
    public const int FontSize = 22;

    /// <summary>The tooltip, with the hand pointer unless <paramref name="hand"/> is off (nothing happens on a tap).</summary>
    public void Show(string text, int fontSize = FontSize, bool hand = true)
    {
        cursor?.SetShape(hand ? CursorShape.Hand : CursorShape.Arrow);
        notifications.value?.StartTooltip(text, fontSize);
    }

    public void Hide()
    {
        cursor?.SetShape(CursorShape.Arrow);
        notifications.value?.StopTooltip();
    }
}
