using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>Whether one of the notification center's windows with buttons (yes/no, OK) is open.</summary>
public static class ModalWindows
{
    public static bool AnyOpen(NotifcationController center)
    {
        ArgumentNullException.ThrowIfNull(center);
        return center.yesNoInstance?.window.IsOpen == true || center.okInstance?.window.IsOpen == true;
    }
}
