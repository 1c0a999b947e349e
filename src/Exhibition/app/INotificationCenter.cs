namespace Exhibition.App;

/// <summary>
/// What the network manager needs of the notification center: a loading notice it can close, closing
/// everything on the way back to the splash scene, and stopping the tooltip. Reached through a
/// <see cref="Wrapper{T}"/> that stays empty where no center exists (servers, headless clients).
/// </summary>
public interface INotificationCenter
{
    /// <summary>Shows a loading notice; the returned action closes it.</summary>
    Action ShowLoadingNotifiction(string text, ViewSide side);

    void CloseAll();

    void StopTooltip();
}
