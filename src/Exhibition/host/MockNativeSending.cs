using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;

namespace Exhibition.Host;

/// <summary>A development driver that plays the host: N sends a meeting notification, O and P ask for floors 1 and 2.</summary>
public sealed class MockNativeSending(MainNativeReceiver receiver, IInputDevice input) : Component
{
    public const string MeetingText = "you have some meeting in some room";

    protected override void Update()
    {
        if (input.GetKeyDown(Key.N))
        {
            receiver.Deliver(HostMessageNames.ReceivedNotification, MeetingText);
        }

        if (input.GetKeyDown(Key.O))
        {
            receiver.Deliver(HostMessageNames.ChangeFloor, "1");
        }

        if (input.GetKeyDown(Key.P))
        {
            receiver.Deliver(HostMessageNames.ChangeFloor, "2");
        }
    }
}
