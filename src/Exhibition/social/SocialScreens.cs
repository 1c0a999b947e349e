using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Tweening;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The talking screens of the hall in visitor builds: the admin message, the in-world chat window (a desktop
/// visitor has no host chat page), the public message input and, for an administrator of an admin build, the
/// admin panel. The stage installer binds them and makes them at once in its order.
/// </summary>
public static class SocialScreens
{
    public static bool HasAdminPanel(Constants constants, UserData userData)
    {
        ArgumentNullException.ThrowIfNull(constants);
        ArgumentNullException.ThrowIfNull(userData);
        return constants.buildType == BuildType.Admin && userData.userInfo.clientType == ClientType.Admin;
    }

    /// <summary>The admin message, the chat window and the public message input (not in the server build).</summary>
    public static void InstallMessageScreens(ContainerBuilder builder, Constants constants)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(constants);
        if (constants.buildType == BuildType.Server)
        {
            return;
        }

        builder.Register(c => AdminMessageViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>(), c.Resolve<TweenRunner>()))
            .AsSelf().As<IAdminMessageView>().SingleInstance();
        builder.Register(c => ChatViewTemplate.Build(c.Resolve<StageView>().canvas.Transform, c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<ChatViewController>().As<IChatWindow>();
        builder.RegisterComponentOnNewObject<PublicMessageInputViewController>();
    }

    /// <summary>The admin panel, for an administrator of an admin build.</summary>
    public static void InstallAdminPanel(ContainerBuilder builder, Constants constants, UserData userData)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!HasAdminPanel(constants, userData))
        {
            return;
        }

        builder.Register(c => AdminPanelViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<AdminPanelViewController>().As<IAdminPanel>();
    }

    public static void CreateMessageScreens(ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.IsRegistered<AdminMessageViewController>())
        {
            container.Resolve<AdminMessageViewController>();
            container.Resolve<ChatView>();
            container.Resolve<ChatViewController>();
            container.Resolve<PublicMessageInputViewController>();
        }
    }

    public static void CreateAdminPanel(ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.IsRegistered<AdminPanelViewController>())
        {
            container.Resolve<AdminPanelView>();
            container.Resolve<AdminPanelViewController>();
        }
    }
}
