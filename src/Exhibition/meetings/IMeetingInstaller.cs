using Exhibition.Net;

namespace Exhibition.Meetings;

/// <summary>
/// The floor's meeting rooms matched to their reservations, kept fresh while the stage lives. The stage
/// creates one in client builds through the <see cref="MeetingInstallerFactory"/> bound in its container.
/// </summary>
public interface IMeetingInstaller : IDisposable
{
    /// <summary>The floor's meetings by their database id.</summary>
    SyncDictionary<MeetingReservationData> Reservations { get; }

    /// <summary>The floor's rooms by room key (number + floor × 1000), once they are registered.</summary>
    IReadOnlyDictionary<int, MeetingRoomController> SceneObjects { get; }
}

/// <summary>Creates the meeting installer of a floor; its request leaves when it is created.</summary>
public delegate IMeetingInstaller MeetingInstallerFactory(int floorNumber);
