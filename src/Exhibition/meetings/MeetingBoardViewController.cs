using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// A meeting board standing in the hall: every meeting of the floor that has not ended, four to a panel, the
/// panels taking turns every <see cref="RotationSeconds"/> seconds. The first tap on an entry shows what a
/// second tap does: reserve a meeting that has not started, or go to the room of one that is running.
/// Assistants cannot use boards.
/// </summary>
public sealed partial class MeetingBoardViewController(
    Lazy<Camera> avatarCamera,
    Lazy<StageSceneManager> sceneManager,
    Wrapper<NotifcationController> notification,
    Lazy<MeetingBooking> booking,
    Lazy<MeetingTeleport> teleport,
    ActionAgent agent,
    InputProvider input,
    UserData userData,
    Constants constants,
    MeetingClock clock) : Component
{
    public const int maxItems = 4;
    public const float RotationSeconds = 15f;
    public const float PanelFadeSeconds = 0.4f;
    public const string RunningHint = "Click to go to the meeting room";
    public const string WaitingHint = "Click to schedule";
    public const int HintFontSize = 22;

    private readonly Dictionary<int, MeetingReservationData> meetingsData = [];
    private readonly List<VerticalLayoutGroup> panels = [];
    private readonly List<MeetingUIClickHandler> uIClickHandlers = [];
    private LoopInt panelIndex;
    private int itemsCount;
    private ActionHandle? UpdatePanel;
    private Tween? panelFade;
    private bool listensForPlayer;

    public MeetingBoardView? view;

    /// <summary>The panel shown now.</summary>
    public int PanelIndex => panelIndex.value;

    public IReadOnlyList<VerticalLayoutGroup> Panels => panels;

    /// <summary>The meetings on the board by id.</summary>
    public IReadOnlyDictionary<int, MeetingReservationData> MeetingsData => meetingsData;

    /// <summary>The tap handling of each entry, in the order the entries were added.</summary>
    public IReadOnlyList<MeetingUIClickHandler> ClickHandlers => uIClickHandlers;

    /// <summary>Adds an entry for a meeting not yet on the board, on a new panel when the last one is full.</summary>
    public void AddItem(MeetingReservationData data, Transform? place)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (view?.itemFactory is null || !meetingsData.TryAdd(data.db_id, data))
        {
            return;
        }

        if (itemsCount + 1 > maxItems)
        {
            AddPanel();
            panelIndex = new LoopInt(0, 0, panels.Count);
            itemsCount = 0;
            ShowPanel(0);
        }

        itemsCount++;
        var entry = view.itemFactory(panels[^1].Transform);
        entry.SceneObject.SetActive(true);
        entry.Transform.SetAsLastSibling();
        Fill(entry.Speaker, data.speaker, bold: true);
        Fill(entry.Subject, data.description, bold: true);
        if (entry.Time is not null)
        {
            entry.Time.Content = MeetingClock.ShowStacked(data.startTime);
        }

        var clickEvent = entry.SceneObject.GetOrAddComponent<UIClickEvent>();
        var handler = new MeetingUIClickHandler(agent, input, () => Hint(data), () => Act(data), () => notification.value?.StopTooltip());
        clickEvent.PointerClick += handler.PointerClick;
        uIClickHandlers.Add(handler);
    }

    /// <summary>Empties the board down to one empty panel.</summary>
    public void RemoveAll()
    {
        // A fade under way would finish on a panel that is about to go.
        panelFade?.Kill();
        panelFade = null;
        foreach (var handler in uIClickHandlers)
        {
            handler.Dispose();
        }

        uIClickHandlers.Clear();
        foreach (var panel in panels)
        {
            panel.SceneObject.Destroy();
        }

        panels.Clear();
        meetingsData.Clear();
        AddPanel();
        itemsCount = 0;
        panelIndex.value = 0;
        ShowPanel(0);
    }

    /// <summary>Deactivates every panel but panel <paramref name="index"/>.</summary>
    public void ShowPanel(int index)
    {
        foreach (var panel in panels)
        {
            panel.SceneObject.SetActive(false);
        }

        if (index >= 0 && index < panels.Count)
        {
            panels[index].SceneObject.SetActive(true);
        }
    }

    /// <summary>Fades the shown panel out and the next one in; nothing with fewer than two panels.</summary>
    public void RotatePanel()
    {
        if (panels.Count < 2 || SceneObject.World is not { } world)
        {
            return;
        }

        panelFade?.Kill();
        var current = Group(panels[panelIndex.value]);
        panelFade = world.Tweens.Fade(current, 0f, PanelFadeSeconds).OnComplete(() =>
        {
            current.SceneObject.SetActive(false);
            panelIndex++;
            var next = Group(panels[panelIndex.value]);
            next.Alpha = 0f;
            next.SceneObject.SetActive(true);
            panelFade = world.Tweens.Fade(next, 1f, PanelFadeSeconds);
        });
    }

    protected override void Start()
    {
        if (view is null)
        {
            return;
        }

        var server = constants.buildType == BuildType.Server;
        if (view.canvas is not null && !server)
        {
            view.canvas.WorldCamera = avatarCamera.Value;
        }

        if (sceneManager.Value.LocalPlayer is not null)
        {
            ApplyAssistantRule();
        }
        else
        {
            sceneManager.Value.OnPlayerConnect += ApplyAssistantRule;
            listensForPlayer = true;
        }

        view.layoutgroup?.SceneObject.SetActive(false);
        AddPanel();
        panelIndex = new LoopInt(0, 0, 1);
        ShowPanel(0);
        if (!server)
        {
            UpdatePanel = agent.Repeat(RotatePanel, RotationSeconds, false);
        }
    }

    protected override void OnDestroy()
    {
        agent.StopAction(UpdatePanel);
        panelFade?.Kill();
        foreach (var handler in uIClickHandlers)
        {
            handler.Dispose();
        }

        uIClickHandlers.Clear();
        if (listensForPlayer && !sceneManager.Value.IsDestroyed)
        {
            sceneManager.Value.OnPlayerConnect -= ApplyAssistantRule;
        }
    }

    private void ApplyAssistantRule()
    {
        if (userData.userInfo.clientType == ClientType.Assistant && view?.graphicRaycaster is { } raycaster)
        {
            raycaster.Enabled = false;
        }
    }

    private void AddPanel()
    {
        if (view?.panelFactory is { } factory)
        {
            panels.Add(factory());
        }
    }

    /// <summary>What a first tap on the entry says.</summary>
    private void Hint(MeetingReservationData data)
    {
        var hint = data.GetState(clock) switch
        {
            MeetingSate.Running => RunningHint,
            MeetingSate.Waiting => WaitingHint,
            _ => null,
        };
        if (hint is not null)
        {
            notification.value?.StartTooltip(hint, HintFontSize);
        }
    }

    /// <summary>What a second tap on the entry does.</summary>
    private void Act(MeetingReservationData data)
    {
        switch (data.GetState(clock))
        {
            case MeetingSate.Running:
                booking.Value.Join(data);
                teleport.Value.ToMeeting(data.db_id, data.speaker);
                break;
            case MeetingSate.Waiting:
                booking.Value.Reserve(data);
                break;
        }
    }

    private static CanvasGroup Group(VerticalLayoutGroup panel) =>
        panel.SceneObject.GetOrAddComponent<CanvasGroup>();

    private static void Fill(Text? text, string? content, bool bold)
    {
        if (text is null)
        {
            return;
        }

        if (bold)
        {
            text.FontStyle = FontStyle.Bold;
        }

        SignText.Show(text, content);
    }
}
