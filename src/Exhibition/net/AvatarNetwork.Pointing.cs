namespace Exhibition.Net;

/// <summary>
/// What the owner's pointing does with another avatar: the hint and the name tag while the pointer rests on
/// it, its buttons, and its business card on a tap.
/// </summary>
public sealed partial class AvatarNetwork
{
    public const string AvatarTooltip = "Click to see info & chat";
    public const int AvatarTooltipFontSize = 22;

    private void OnAvatarExit(AvatarNetwork target)
    {
        services.Notifications?.value?.StopTooltip();
        services.NameTags?.Stop();
        target.HideButtons();
    }

    private void OnAvatarEnter(AvatarNetwork target)
    {
        services.Notifications?.value?.StartTooltip(AvatarTooltip, AvatarTooltipFontSize);
        if (target.nameView is { } view)
        {
            services.NameTags?.Track(view.Transform, target.data?.userInfo.name);
        }

        target.ShowButtons();
    }

    private void OnAvatarClick(AvatarNetwork target)
    {
        if (services.Chat is { } chat)
        {
            chat.chatTarget = target.networkIdentity;
        }

        if (target.data?.userInfo is { } user)
        {
            services.BusinessCards?.Open(user, target);
        }
    }
}
