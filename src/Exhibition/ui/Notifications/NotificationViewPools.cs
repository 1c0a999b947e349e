/*
 * Closes the generic pool over each pooled view type, giving CreatePool concrete components to
 * add.
 */
using Exhibition.App;

namespace Exhibition.Ui;

public sealed class SlideNotificationViewPool : MonoPool<SlideNotificationView>
{
}

public sealed class PopupNotificationViewPool : MonoPool<PopupNotificationView>
{
}

public sealed class LoadingNotificationViewPool : MonoPool<LoadingNotificationView>
{
}
