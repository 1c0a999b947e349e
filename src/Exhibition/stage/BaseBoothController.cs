using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A company booth of the hall, of one of the four types. It registers in <see cref="BoothRepo"/> when it
/// starts; when the floor's booth list arrives the booth installer hands it the record of the company
/// at its place, and the booth shows the company's title on its sign and joins its chat area to the host.
/// </summary>
public abstract class BaseBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : Component, IID, IThemePropInstaller<BoothData>
{
    public const string NoChatAreaConnected = "no chat area connected";

    /// <summary>The place number as built; floor × 1000 + place once the booth list has arrived.</summary>
    public int id;

    /// <summary>Where the company's assistant stands, facing the visitors.</summary>
    public Transform? characterPosition;

    /// <summary>Where the map's teleport puts a visitor: in the aisle, facing the booth.</summary>
    public Transform? TeleportLocation;

    public BoothChatArea? boothChatArea;

    public BoothData? data;

    /// <summary>The picture frames <c>Image01</c>, <c>Image02</c> ... in order.</summary>
    public MeshRenderer[] frames = [];

    /// <summary>The sign above the booth that shows the company's title.</summary>
    public Text? titleSign;

    public abstract int TypeID { get; }

    /// <summary>Raised when the booth has taken its company's record; the map brings the booth's marker alive.</summary>
    public event Action<BaseBoothController>? RecordArrived;

    /// <summary>How many pictures the type's frames need; a record with fewer leaves the type's content empty.</summary>
    public abstract int FrameCount { get; }

    public int ID
    {
        get => id + (TypeID * BoothTypes.TypeFactor);
        set => id = value - (TypeID * BoothTypes.TypeFactor);
    }

    public BoothData? Data => data;

    public void Setup(BoothData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        data = record;
        if (titleSign is not null)
        {
            SignText.Show(titleSign, record.title);
        }

        if (boothChatArea is not null)
        {
            // A second record for the same place sets the booth up again; the host must still hear one entry.
            boothChatArea.OnEnter -= EnterChatArea;
            boothChatArea.OnExit -= ExitChatArea;
            boothChatArea.OnEnter += EnterChatArea;
            boothChatArea.OnExit += ExitChatArea;
        }
        else
        {
            Log.Error(NoChatAreaConnected);
        }

        RecordArrived?.Invoke(this);
        OnSetup(record);
    }

    /// <summary>The type's own filling from the record.</summary>
    protected abstract void OnSetup(BoothData record);

    /// <summary>Whether the record has pictures for every frame of the type.</summary>
    protected bool HasAllPictures(BoothData record) => record.images is { } images && images.Length >= FrameCount;

    /// <summary>The web-site sign: the company's shop address and title; a tap there counts a visit.</summary>
    protected void SetupWebsite(CompanyWebsite? sign, BoothData record) =>
        sign?.Setup(record.website, record.title + CompanyWebsite.TitleSuffix, () => webRequestManager.StatistcsBooth(record.db_id, BoothStatisticsTypes.VisitWebsite));

    protected override void Start() => boothRepo.AddBooth(this);

    private void EnterChatArea()
    {
        if (data is null)
        {
            return;
        }

        if (userData.userInfo.clientType == ClientType.Client)
        {
            webRequestManager.StatistcsBooth(data.db_id, BoothStatisticsTypes.EnterChatArea);
        }

        nativeSender.EnterBoothRoom(JsonUtil.ToJson(data));
    }

    private void ExitChatArea()
    {
        if (data is not null)
        {
            nativeSender.ExitBoothRoom(JsonUtil.ToJson(data));
        }
    }
}
