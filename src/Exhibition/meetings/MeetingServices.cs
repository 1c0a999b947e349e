using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>Where the meeting services are bound: the clock and link opener for the whole run, the visitor's screens per stage.</summary>
public static class MeetingServices
{
    /// <summary>Application-wide: the meeting clock on the container's time source, the link opener and, on clients, the installer factory.</summary>
    public static void RegisterApplication(ContainerBuilder builder, bool isServer)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Register(c => MeetingClock.For(c.Resolve<TimeProvider>(), c.Resolve<Constants>())).SingleInstance();
        builder.RegisterType<MeetingLinkOpener>().SingleInstance();
        if (!isServer)
        {
            // Resolved in the stage's scope, so the installer takes that stage's boards.
            builder.Register(MeetingInstaller.Factory);
        }
    }

    /// <summary>In the stage's scope: going to a meeting, reserving one, the reservation list, the reminders and the visitor's schedule.</summary>
    public static void RegisterStage(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<MeetingTeleport>().SingleInstance();
        builder.RegisterType<MeetingBooking>().SingleInstance();
        builder.Register(c => ReservationViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<ReservationViewController>();
        builder.RegisterComponentOnNewObject<ReservationNotifier>();
        builder.RegisterComponentOnNewObject<UserMeetingsSync>();
    }

    /// <summary>Makes the visitor's meeting screens once the stage manager exists (client builds only).</summary>
    public static void CreateStageScreens(IComponentContext container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.Resolve<Constants>().buildType == BuildType.Server)
        {
            return;
        }

        container.Resolve<ReservationView>();
        container.Resolve<ReservationViewController>();
        container.Resolve<ReservationNotifier>();
        container.Resolve<UserMeetingsSync>();
    }
}
