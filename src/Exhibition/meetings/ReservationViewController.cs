/*
 * Keeps a dictionary of rows by meeting id, with the scroll view and the empty text in step with
 * it. Start subscribes to the visitor's meeting repo, whose add, update and remove callbacks
 * change the rows, and waits for the floor's reservations, whose snapshot event rebuilds them.
 * UpdateItem is the one place that fills a row and binds its tap. Opening and closing fade and
 * toggle the view, so rows can change while it is hidden.
 */
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// The reservation list behind the stage's Meetings button: one row per reserved meeting that has not ended;
/// tapping a row takes the visitor to the meeting's room and closes the list. Each refresh of the floor's
/// meetings rebuilds the rows from the fresh records.
/// </summary>
public sealed class ReservationViewController(
    ReservationView view,
    StageView SceneView,
    StageSceneManager sceneManager,
    MeetingTeleport teleport,
    MeetingClock clock,
    ActionAgent agent,
    TweenRunner tweens) : Component, IDictionarySyner<MeetingData>
{
    public const float FadeSeconds = 0.3f;
    public const int ListMargin = 10;
    public const float ListSpacing = 10f;

    private readonly Dictionary<int, MeetingView> items = [];
    private SyncDictionary<MeetingReservationData>? floorMeetings;
    private ActionHandle? waitForFloorMeetings;
    private Tween? fade;

    public ReservationView View => view;

    /// <summary>The rows by meeting id.</summary>
    public IReadOnlyDictionary<int, MeetingView> Items => items;

    /// <summary>
    /// Stays true while the closing fade runs, because CloseView switches the object off only when
    /// the fade completes.
    /// </summary>
    public bool IsOpen => view.SceneObject.ActiveSelf;

    public void OpenView()
    {
        // Whether a meeting has ended depends on the clock, not on a change to its record, so
        // ended rows are dropped at each opening. The keys are copied because RemoveItem changes
        // the dictionary.
        foreach (var id in items.Keys.ToArray())
        {
            if (sceneManager.UserMeetingRepo.Contain(id) && sceneManager.UserMeetingRepo[id].Ended(clock))
            {
                RemoveItem(id);
            }
        }

        ShowEmptyText();
        // A closing fade left running would switch the view off after it has been opened again.
        fade?.Kill();
        view.SceneObject.SetActive(true);
        fade = tweens.Fade(view.canvasGroup, 1f, FadeSeconds);
    }

    public void CloseView()
    {
        fade?.Kill();
        fade = tweens.Fade(view.canvasGroup, 0f, FadeSeconds).OnComplete(() => view.SceneObject.SetActive(false));
    }

    public void AddItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Here items is the parameter, which hides the field of the same name; ForEach calls the
        // single-meeting overload.
        items.ForEach(AddItem);
    }

    public void RemoveItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.ForEach(RemoveItem);
    }

    public void UpdateItem(List<MeetingData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.ForEach(UpdateItem);
    }

    public void AddItem(MeetingData meeting)
    {
        ArgumentNullException.ThrowIfNull(meeting);
        // An id that already has a row is left as it is; refreshing it is UpdateItem's work.
        if (meeting.Ended(clock) || items.ContainsKey(meeting.db_id))
        {
            return;
        }

        var row = view.template(view.scrollView.Content!);
        row.SceneObject.SetActive(true);
        // The row goes into the dictionary first, because UpdateItem looks it up there and ignores
        // an unknown id.
        items[meeting.db_id] = row;
        UpdateItem(meeting);
        view.scrollView.AddVerticalItem(row.SceneObject.GetRectTransform()!, true);
        ShowEmptyText();
    }

    public void UpdateItem(MeetingData meeting)
    {
        ArgumentNullException.ThrowIfNull(meeting);
        if (!items.TryGetValue(meeting.db_id, out var row))
        {
            return;
        }

        if (meeting.Ended(clock))
        {
            RemoveItem(meeting.db_id);
            return;
        }

        SignText.Show(row.Subject, meeting.title);
        SignText.Show(row.Speaker, meeting.speaker);
        if (row.Time is not null)
        {
            row.Time.Content = MeetingClock.Show(meeting.startTime);
        }

        var click = row.SceneObject.GetOrAddComponent<UIClickEvent>();
        // Without clearing, each update would add one more handler and a single tap would teleport
        // several times.
        click.Clear();
        var id = meeting.db_id;
        var title = meeting.speaker;
        click.PointerClick += _ =>
        {
            teleport.ToMeeting(id, title);
            CloseView();
        };
    }

    public void RemoveItem(MeetingData meeting)
    {
        ArgumentNullException.ThrowIfNull(meeting);
        RemoveItem(meeting.db_id);
    }

    public void RemoveItem(int meetingId)
    {
        if (!items.Remove(meetingId, out var row))
        {
            return;
        }

        view.scrollView.RemoveVerticalItem(row.SceneObject.GetRectTransform()!, false);
        ShowEmptyText();
    }

    /// <summary>Rebuilds every row from the floor's fresh list; meetings it no longer holds, or that have ended, go.</summary>
    public void ReImport()
    {
        // The ids are taken before the rows go, since only meetings that had a row can come back.
        // With rows 4, 7 and 9 and a floor list holding 4 and an ended 9, only 4 returns, because
        // AddItem turns the ended one away.
        var ids = items.Keys.ToArray();
        foreach (var id in ids)
        {
            RemoveItem(id);
        }

        if (floorMeetings is null)
        {
            return;
        }

        foreach (var id in ids)
        {
            if (floorMeetings.Contain(id))
            {
                AddItem(floorMeetings[id].ToMeetingData());
            }
        }
    }

    protected override void Start()
    {
        SceneView.ReservationButton.SceneObject.SetActive(true);
        SceneView.ReservationButton.OnClick.AddListener(OpenView);
        view.CloseButton.OnClick.AddListener(CloseView);
        view.canvasGroup.Alpha = 0f;
        view.SceneObject.SetActive(false);
        view.scrollView.AddVerticalLayout(ListMargin, ListSpacing);
        view.scrollView.RemoveAllItems();
        ShowEmptyText();
        // Subscribed after the scroll view has its layout, since the callbacks put rows into it.
        sceneManager.UserMeetingRepo.Subscribe(this);

        // The floor's list comes with the meeting installer, which the stage manager makes when it starts.
        waitForFloorMeetings = agent.WaitUntil(
            () =>
            {
                floorMeetings = sceneManager.MeetingReservationRepo!;
                floorMeetings.OnSnapShot += ReImport;
            },
            () => sceneManager.MeetingReservationRepo is not null);
    }

    protected override void OnDestroy()
    {
        // Stopping the wait keeps a destroyed controller from attaching to the snapshot event
        // later. If the wait never finished, floorMeetings is still null and there is nothing to
        // detach.
        agent.StopAction(waitForFloorMeetings);
        fade?.Kill();
        if (floorMeetings is not null)
        {
            floorMeetings.OnSnapShot -= ReImport;
        }

        if (!sceneManager.IsDestroyed)
        {
            sceneManager.UserMeetingRepo.UnSubscribe(this);
        }
    }

    private void ShowEmptyText() => view.emptyText.SceneObject.SetActive(items.Count == 0);
}
