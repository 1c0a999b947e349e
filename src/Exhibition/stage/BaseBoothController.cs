using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A company booth of the hall, of one of the four types. It registers in <see cref="BoothRepo"/> when it
/// starts and leaves it when it goes; when the floor's booth list arrives the booth installer hands it the
/// record of the company at its place, and the booth shows the company's title and logo on its sign, joins
/// its chat area to the host and fills its frames, screen, sign and stands.
/// </summary>
public abstract class BaseBoothController(BoothServices services) : Component, IID, IThemePropInstaller<BoothData>
{
    public const string NoChatAreaConnected = "no chat area connected";
    public const string FrameRequesterFormat = "image {0} for {1} with id {2} and url {3}";
    public const string LogoRequesterFormat = "logo for {0} with id {1}";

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

    /// <summary>The company's logo beside the title; hidden while the booth has no company.</summary>
    public MeshRenderer? logo;

    /// <summary>The light on the sign that says whether the company's assistant is on the floor.</summary>
    public StaffLight? staffLight;

    /// <summary>The pictures the frames show, by frame, once they have arrived.</summary>
    private Texture2D?[] framePictures = [];

    protected BoothServices Services => services;

    public abstract int TypeID { get; }

    /// <summary>How many pictures the type's frames need; a record with fewer leaves the type's content empty.</summary>
    public abstract int FrameCount { get; }

    public int ID
    {
        get => id + (TypeID * BoothTypes.TypeFactor);
        set => id = value - (TypeID * BoothTypes.TypeFactor);
    }

    public BoothData? Data => data;

    /// <summary>The picture a frame shows now; null until it has arrived.</summary>
    public Texture2D? FramePicture(int index) => index >= 0 && index < framePictures.Length ? framePictures[index] : null;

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
            boothChatArea.OnEnter += EnterChatArea;
            boothChatArea.OnExit += ExitChatArea;
        }
        else
        {
            Log.Error(NoChatAreaConnected);
        }

        SetupLogo(record);
        staffLight?.Setup(record);
        OnSetup(record);
    }

    /// <summary>The type's own filling from the record.</summary>
    protected abstract void OnSetup(BoothData record);

    /// <summary>Whether the record has pictures for every frame of the type.</summary>
    protected bool HasAllPictures(BoothData record) => record.images is { } images && images.Length >= FrameCount;

    /// <summary>Frame k gets the record's k-th picture; pictures beyond the frames are left out.</summary>
    protected void SetupFrames(BoothData record)
    {
        var images = record.images ?? [];
        var count = Math.Min(Math.Min(FrameCount, frames.Length), images.Length);
        framePictures = new Texture2D?[count];
        for (var k = 0; k < count; k++)
        {
            SetupFrame(record, images[k], frames[k], k);
        }
    }

    /// <summary>The web-site sign: the company's shop address and title; a tap there counts a visit.</summary>
    protected void SetupWebsite(CompanyWebsite? sign, BoothData record) =>
        sign?.Setup(record.website, record.title + CompanyWebsite.TitleSuffix, () => services.WebRequestManager.StatistcsBooth(record.db_id, BoothStatisticsTypes.VisitWebsite));

    /// <summary>The biography sign: the company's title and description; reading it is counted.</summary>
    protected void SetupBio(CompayBio? bio, BoothData record) =>
        bio?.Setup(record.title, record.description, () => services.WebRequestManager.StatistcsBooth(record.db_id, BoothStatisticsTypes.ReadBio));

    protected static void SetupStands(IEnumerable<BoothStand> stands, BoothData record)
    {
        foreach (var stand in stands)
        {
            stand.Setup(record);
        }
    }

    protected override void Start()
    {
        services.BoothRepo.AddBooth(this);
        logo?.SceneObject.SetActive(false);
    }

    // A booth that goes with its scene must not stand in for the booth of the next stay in the hall.
    protected override void OnDestroy() => services.BoothRepo.RemoveBooth(this);

    private void SetupFrame(BoothData record, BoothImageData image, MeshRenderer frame, int index)
    {
        PictureSurface.MakeTappable(frame.SceneObject, services.Hint, () => services.Opener.OpenBoothImage(this, index));
        if (string.IsNullOrEmpty(image.url))
        {
            return;
        }

        var requester = string.Format(CultureInfo.InvariantCulture, FrameRequesterFormat, frame.SceneObject.Name, record.title, record.ID, image.url);
        services.ImageLoader.RequestImage(frame.Transform.Position, image.url, URLPrefix.BoothImage, picture =>
        {
            if (frame.IsDestroyed)
            {
                return;
            }

            framePictures[index] = picture;
            PictureSurface.Show(frame, picture);
        }, 1, requester);
    }

    private void SetupLogo(BoothData record)
    {
        if (logo is null || string.IsNullOrEmpty(record.logo))
        {
            return;
        }

        logo.SceneObject.SetActive(true);
        var requester = string.Format(CultureInfo.InvariantCulture, LogoRequesterFormat, record.title, record.ID);
        services.ImageLoader.RequestImage(logo.Transform.Position, record.logo, URLPrefix.Base, picture =>
        {
            if (!logo.IsDestroyed)
            {
                PictureSurface.Show(logo, picture);
            }
        }, 1, requester);
    }

    private void EnterChatArea()
    {
        if (data is null)
        {
            return;
        }

        if (services.UserData.userInfo.clientType == ClientType.Client)
        {
            services.WebRequestManager.StatistcsBooth(data.db_id, BoothStatisticsTypes.EnterChatArea);
        }

        services.NativeSender.EnterBoothRoom(JsonUtil.ToJson(data));
    }

    private void ExitChatArea()
    {
        if (data is not null)
        {
            services.NativeSender.ExitBoothRoom(JsonUtil.ToJson(data));
        }
    }
}
