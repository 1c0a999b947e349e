using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Meetings;

/// <summary>
/// Reads the visitor's reserved meetings from the back end when the hall starts and at every refresh, so a
/// floor change or a new sign-in keeps them (and their reminders), a rescheduled meeting moves and a
/// cancelled one goes. A list that cannot be read changes nothing; a meeting reserved while a read was on
/// its way is kept even though that answer does not have it yet.
/// </summary>
public sealed class UserMeetingsSync(IWebRequestManager webRequestManager, StageSceneManager sceneManager, ActionAgent agent) : Component, IDictionarySyner<MeetingData>
{
    private readonly Dictionary<int, int> addedAfterRequest = [];
    private ActionHandle? refresh;
    private int sent;
    private bool applying;

    /// <summary>How many readable answers have been applied.</summary>
    public int Received { get; private set; }

    /// <summary>Asks for the visitor's meetings now.</summary>
    public void Request()
    {
        var number = ++sent;
        webRequestManager.RequestMyMeetings(list => Apply(number, list));
    }

    void IDictionarySyner<MeetingData>.AddItem(List<MeetingData> items)
    {
        if (applying)
        {
            return;
        }

        foreach (var meeting in items)
        {
            addedAfterRequest[meeting.db_id] = sent;
        }
    }

    void IDictionarySyner<MeetingData>.RemoveItem(List<MeetingData> items)
    {
    }

    void IDictionarySyner<MeetingData>.UpdateItem(List<MeetingData> items)
    {
    }

    protected override void Start()
    {
        sceneManager.UserMeetingRepo.Subscribe(this);
        refresh = agent.Repeat(Request, MeetingInstaller.RefreshSeconds, true);
    }

    protected override void OnDestroy()
    {
        agent.StopAction(refresh);
        if (!sceneManager.IsDestroyed)
        {
            sceneManager.UserMeetingRepo.UnSubscribe(this);
        }
    }

    private void Apply(int number, List<MeetingData>? list)
    {
        if (list is null || IsDestroyed || sceneManager.IsDestroyed)
        {
            return;
        }

        var repo = sceneManager.UserMeetingRepo;
        var snapshot = new List<MeetingData>(list);
        foreach (var meeting in repo.ToList())
        {
            // Reserved here after this read left: the back end may not have had it yet.
            if (addedAfterRequest.TryGetValue(meeting.db_id, out var at) && at >= number && !snapshot.Exists(m => m.db_id == meeting.db_id))
            {
                snapshot.Add(meeting);
            }
        }

        Received++;
        applying = true;
        try
        {
            repo.Update(snapshot);
        }
        finally
        {
            applying = false;
        }
    }
}
