using System.Globalization;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Stage;

namespace Exhibition.Meetings;

/// <summary>
/// A meeting room of the hall: its number, where teleported visitors arrive (spread over the teleport
/// area, facing the door), its door and the sign by the door. When it starts the sign shows the room's
/// number and no meeting; the floor's reservations fill it later.
/// </summary>
public sealed class MeetingRoomController : Component, IID
{
    /// <summary>The room number as built; the room's key (number + floor × 1000) once the floor's rooms are registered.</summary>
    public int id;

    public Transform? teleportPoint;

    public Transform? teleportAreaStart;

    public Transform? teleportAreaEnd;

    public MeetingRoomView? view;

    /// <summary>Hover and taps on the door.</summary>
    public InteractbleEvents? door;

    public int ID
    {
        get => id;
        set => id = value;
    }

    protected override void Start()
    {
        if (view is null)
        {
            return;
        }

        foreach (var text in new[] { view.Subject, view.Speaker, view.Time })
        {
            if (text is not null)
            {
                text.Content = string.Empty;
            }
        }

        if (view.Number is not null)
        {
            view.Number.Content = id.ToString(CultureInfo.InvariantCulture);
        }
    }
}
