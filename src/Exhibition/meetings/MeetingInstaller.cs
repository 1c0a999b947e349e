using Autofac;
using Exhibition.App;
using Exhibition.Engine.Scenes;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Meetings;

/// <summary>
/// The floor's meeting rooms matched to their reservations and kept fresh: once the rooms are registered it
/// asks for the floor's meeting list at once and every <see cref="RefreshSeconds"/> seconds, and applies each
/// list to <see cref="Reservations"/>, the boards and the rooms. A list that cannot be read leaves everything as
/// it was until the next refresh.
/// </summary>
public sealed class MeetingInstaller : ThemePropsInstaller<MeetingReservationData, MeetingRoomController>, IMeetingInstaller
{
    public const float RefreshSeconds = 300f;

    private readonly MeetingBoardsRepo meetingRepo;
    private readonly ActionAgent agent;
    private readonly Action<Action<List<MeetingReservationData>?>> RequestAction;
    private readonly MeetingClock clock;
    private readonly SyncDictionary<MeetingReservationData> reservations = new(r => r.db_id, false);
    private readonly Dictionary<int, List<MeetingReservationData>> reservationsByRoom = [];
    private readonly FirstAnswer first;
    private ActionHandle? updatingMeetings;
    private readonly ActionHandle firstAnswerDeadline;
    private bool disposed;

    public MeetingInstaller(Scene scene, Action<Action<List<MeetingReservationData>?>> request, MeetingBoardsRepo meetingRepo, ActionAgent agent, int floorNum, MeetingClock clock)
        : this(scene, new FirstAnswer(request), meetingRepo, agent, floorNum, clock)
    {
    }

    private MeetingInstaller(Scene scene, FirstAnswer first, MeetingBoardsRepo meetingRepo, ActionAgent agent, int floorNum, MeetingClock clock)
        : base(scene, first.Send, floorNum)
    {
        ArgumentNullException.ThrowIfNull(meetingRepo);
        ArgumentNullException.ThrowIfNull(agent);
        ArgumentNullException.ThrowIfNull(clock);
        this.first = first;
        this.meetingRepo = meetingRepo;
        this.agent = agent;
        this.clock = clock;
        RequestAction = first.Request;

        // The first answer only says the hall may be set up. One that never comes (a failed request is never
        // answered) must not leave the floor without meetings for the whole stay: the refresh starts anyway.
        firstAnswerDeadline = agent.Delay(first.GiveUp, RefreshSeconds);
        first.Ready();
    }

    /// <summary>The floor's meetings by their database id.</summary>
    public SyncDictionary<MeetingReservationData> Reservations => reservations;

    /// <summary>Makes the installer of a stage: resolved in the stage's scope, it takes the stage's boards.</summary>
    public static MeetingInstallerFactory Factory(IComponentContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var scope = context.Resolve<ILifetimeScope>();
        return floor => new MeetingInstaller(
            scope.Resolve<Scene>(),
            scope.Resolve<IWebRequestManager>().RequestMeetingReservations,
            scope.Resolve<MeetingBoardsRepo>(),
            scope.Resolve<ActionAgent>(),
            floor,
            scope.Resolve<MeetingClock>());
    }

    /// <summary>Of a list sorted by start, the first meeting that has not ended; none when all have.</summary>
    public MeetingReservationData? GetNextOrCurrent(List<MeetingReservationData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.FirstOrDefault(r => r.GetState(clock) != MeetingSate.Ended);
    }

    /// <summary>Applies a fresh meeting list to the dictionary, the boards and the rooms.</summary>
    public void UpdateBoardAndRooms(List<MeetingReservationData>? list)
    {
        if (list is null || disposed)
        {
            return;
        }

        reservations.Update(list);
        foreach (var roomList in reservationsByRoom.Values)
        {
            roomList.Clear();
        }

        foreach (var reservation in list)
        {
            if (reservationsByRoom.TryGetValue(reservation.location, out var roomList))
            {
                roomList.Add(reservation);
            }
        }

        meetingRepo.RemoveAll();
        foreach (var (key, roomList) in reservationsByRoom)
        {
            var room = sceneObjects[key];
            if (room.IsDestroyed)
            {
                continue;
            }

            // A meeting taken off this room's list is not left on its sign.
            if (room.data is { } shown && !roomList.Any(r => r.db_id == shown.db_id))
            {
                room.Clear();
            }

            if (roomList.Count == 0)
            {
                continue;
            }

            SortByStart(roomList);
            foreach (var reservation in roomList)
            {
                if (reservation.GetState(clock) != MeetingSate.Ended)
                {
                    meetingRepo.AddItem(reservation, room.teleportPoint);
                }
            }

            if (GetNextOrCurrent(roomList) is { } next)
            {
                room.Setup(next);
            }
        }
    }

    public void Dispose()
    {
        disposed = true;
        agent.StopAction(updatingMeetings);
        agent.StopAction(firstAnswerDeadline);
        first.Abandon();
    }

    /// <summary>Called once when the rooms are registered; the list it gets is not used.</summary>
    protected override void SetupProps(List<MeetingReservationData> list)
    {
        agent.StopAction(firstAnswerDeadline);
        if (disposed)
        {
            return;
        }

        foreach (var key in sceneObjects.Keys)
        {
            reservationsByRoom[key] = [];
        }

        updatingMeetings = agent.Repeat(() => RequestAction(UpdateBoardAndRooms), RefreshSeconds, true);
    }

    /// <summary>Earliest start first; a start that cannot be read goes last.</summary>
    private void SortByStart(List<MeetingReservationData> list)
    {
        var starts = list.ToDictionary(r => r, r => clock.TryParse(r.startTime, out var start) ? start : DateTimeOffset.MaxValue);
        list.Sort((a, b) => starts[a].CompareTo(starts[b]));
    }

    /// <summary>
    /// Holds the first answer until the installer is built (an answer may come at once) and gives the base
    /// installer one answer only: the real one, or an empty list when it has not come in time.
    /// </summary>
    private sealed class FirstAnswer(Action<Action<List<MeetingReservationData>?>> request)
    {
        private Action<List<MeetingReservationData>?>? initialize;
        private List<MeetingReservationData>? early;
        private bool answered;
        private bool ready;
        private bool done;

        public Action<Action<List<MeetingReservationData>?>> Request => request;

        public void Send(Action<List<MeetingReservationData>?> OnComplete)
        {
            initialize = OnComplete;
            request(Answer);
        }

        public void Ready()
        {
            ready = true;
            if (answered)
            {
                Forward(early);
            }
        }

        public void GiveUp() => Answer([]);

        public void Abandon() => done = true;

        private void Answer(List<MeetingReservationData>? list)
        {
            if (done || answered && !ready)
            {
                return;
            }

            answered = true;
            early = list;
            if (ready)
            {
                Forward(list);
            }
        }

        private void Forward(List<MeetingReservationData>? list)
        {
            if (done)
            {
                return;
            }

            done = true;

            // An unreadable first answer still lets the rooms be registered; the refresh asks again at once.
            initialize?.Invoke(list ?? []);
        }
    }
}
