using System.Collections;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Routines;
using Exhibition.Stage;

namespace Exhibition.Net;

/// <summary>
/// The owner's conversation areas: staying five seconds in a volume that carries an <see cref="IChatArea"/>
/// enters it; leaving any volume, a teleport or the way to the customization scene leaves it.
/// </summary>
public sealed partial class AvatarNetwork
{
    /// <summary>Seconds inside a conversation area before the visitor enters it.</summary>
    public const float RoomEntryDelay = 5f;

    private Routine? enteringRoom;

    /// <summary>The conversation area the owner is in, if any.</summary>
    public SceneObject? room { get; private set; }

    /// <summary>Whether a room entry is waiting out its five seconds.</summary>
    public bool IsEnteringRoom => enteringRoom is { IsRunning: true };

    /// <summary>Leaves the conversation area the owner is in.</summary>
    public void ExitRoom()
    {
        if (room is null)
        {
            return;
        }

        var left = room;
        room = null;
        if (!left.IsDestroyed)
        {
            left.GetComponent<IChatArea>()?.Exit();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsChatAreaSide() || other.SceneObject.GetComponent<IChatArea>() is null)
        {
            return;
        }

        // One entry waits at a time: the latest area entered is the one the visitor means.
        StopRoutine(enteringRoom);
        enteringRoom = StartRoutine(EnterRoom(other.SceneObject));
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsChatAreaSide())
        {
            return;
        }

        StopRoutine(enteringRoom);
        enteringRoom = null;
        ExitRoom();
    }

    protected override void OnDestroy() => StopRoutine(enteringRoom);

    private bool IsChatAreaSide() => IsLocalPlayer && IsClient && !IsServer;

    private IEnumerator EnterRoom(SceneObject area)
    {
        yield return new WaitForSeconds(RoomEntryDelay);
        enteringRoom = null;
        if (area.IsDestroyed || area.GetComponent<IChatArea>() is not { } chatArea)
        {
            yield break;
        }

        chatArea.Enter();
        room = area;
    }
}
