using System.Globalization;
using System.Numerics;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A shelf unit of a booth that shows the company's products of its <see cref="StandNumber"/>, marked by a
/// floating icon that bobs and turns. It lies on the interactive layer. The shelves run from each
/// <see cref="start"/> point to the matching <see cref="end"/> point. A tap opens the stand view, which shows
/// one product at a time through its own camera.
/// </summary>
public sealed class BoothStand(StandServices? services = null) : Component, IIntractable
{
    public const float IconScaleLow = 0.8f;
    public const float IconDrop = 0.3f;
    public const float IconHalfPeriod = 0.6f;
    public const string ProductRequesterFormat = "image {0} for product with booth id {1}";
    public const int ProductPriority = 5;

    public int StandNumber;

    public Transform? icon;

    public MeshRenderer? standRenderer;

    /// <summary>The product every item is copied from; hidden when the stand starts.</summary>
    public StandItem? itemTemplate;

    public int ImagePerShelf = 3;

    public Transform[] start = [];

    public Transform[] end = [];

    public readonly List<StandItem> items = [];

    /// <summary>The product shown close up.</summary>
    public LoopInt index;

    public Sequence? iconAnimation;

    public BoothData? boothData;

    /// <summary>This stand's products, in record order.</summary>
    public StandItemData[] itemesData = [];

    /// <summary>Whether the stand has products to show (and so takes taps).</summary>
    public bool HasProducts => items.Count > 0;

    /// <summary>The product shown close up now.</summary>
    public StandItemData? Current => HasProducts ? itemesData[index.value] : null;

    private StandServices Services => services ?? throw new InvalidOperationException(SceneObject.Name + " was made without the stage's services.");

    /// <summary>Fills the shelves with the record's products of this stand, at equal spacing, as many as the shelves hold.</summary>
    public void Setup(BoothData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        boothData = record;
        itemesData = [.. (record.standItems ?? []).Where(item => item.standNum == StandNumber && !string.IsNullOrEmpty(item.image_url))];
        var shelves = Math.Min(start.Length, end.Length);

        // A stand without a slot (no shelf, or none per shelf) is a stand without products: nothing to tap.
        var count = ImagePerShelf <= 0 || itemTemplate is null ? 0 : Math.Min(ImagePerShelf * shelves, itemesData.Length);
        if (count == 0)
        {
            itemesData = [];
            return;
        }

        itemesData = itemesData[..count];
        var length = Vector3.Distance(start[0].Position, end[0].Position);
        var direction = Vector3.Normalize(end[0].Position - start[0].Position);
        var step = length / (ImagePerShelf + 1);
        for (var i = 0; i < count; i++)
        {
            var shelf = i / ImagePerShelf;
            var slot = i % ImagePerShelf;
            var item = CreateItem(start[shelf].Position + (direction * step * (slot + 1)));
            items.Add(item);
            RequestPicture(item, i, record);
        }

        index = new LoopInt(0, 0, count);
        index--;
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = true;
        }
    }

    public void Interact()
    {
        if (boothData is null || !HasProducts)
        {
            return;
        }

        Services.NativeSender.OnOpenStand(JsonUtil.ToJson(boothData));
        Services.WebRequestManager.StatistcsBooth(boothData.db_id, BoothStatisticsTypes.OpenProducts);
        Services.StandView.StartShow(this);
        Services.SceneManager.LocalPlayer?.SetRayCastState(false);
        Services.Hint.Hide();
        index.SetValue(0);
        SetCamera(true);
        Services.StandView.Refresh();
    }

    public void OnEnter()
    {
        if (HasProducts)
        {
            Services.Hint.Show(HoverHint.ClickIt);
        }
    }

    public void OnExit() => Services.Hint.Hide();

    /// <summary>The next product: one step down, round to the last from the first.</summary>
    public void Next() => Step(-1);

    /// <summary>The previous product: one step up, round to the first from the last.</summary>
    public void Pre() => Step(1);

    /// <summary>Opens the page of the product shown.</summary>
    public void ShowItem()
    {
        if (Current is { } product)
        {
            Services.Opener.OpenProduct(product);
        }
    }

    /// <summary>The stand is closed: pointing comes back and the product's camera goes.</summary>
    public void StopShow()
    {
        Services.SceneManager.LocalPlayer?.SetRayCastState(true);
        SetCamera(false);
    }

    protected override void Start()
    {
        SceneObject.Layer = Layers.Intractable;
        itemTemplate?.SceneObject.SetActive(false);

        // A stand without products cannot be tapped; its products switch it on.
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = HasProducts;
        }

        if (icon is not null)
        {
            iconAnimation = BuildIconAnimation(World.Tweens, icon);
        }
    }

    protected override void OnDestroy() => iconAnimation?.Kill();

    /// <summary>Down and smaller for 0.6 s, then back up while making a full turn for 0.6 s, for ever.</summary>
    internal static Sequence BuildIconAnimation(TweenRunner tweens, Transform icon)
    {
        var height = icon.LocalPosition.Y;
        var rest = icon.LocalRotation;
        var turn = 0f;
        var sequence = tweens.Sequence();
        sequence.Append(tweens.Scale(icon, IconScaleLow, IconHalfPeriod))
            .Join(tweens.To(() => icon.LocalPosition.Y, y => icon.LocalPosition = icon.LocalPosition with { Y = y }, height - IconDrop, IconHalfPeriod))
            .Append(tweens.Scale(icon, 1f, IconHalfPeriod))
            .Join(tweens.To(() => icon.LocalPosition.Y, y => icon.LocalPosition = icon.LocalPosition with { Y = y }, height, IconHalfPeriod))
            .Join(tweens.To(() => turn, t =>
            {
                turn = t;
                icon.LocalRotation = Quaternion.Concatenate(rest, Rotations.AngleAxis(t, Vector3.UnitY));
            }, 360f, IconHalfPeriod));
        sequence.SetLoops(-1, LoopType.Restart).SetTarget(icon);
        return sequence;
    }

    /// <summary>
    /// A product at <paramref name="position"/> on a shelf: raised by half its picture's height, with its camera
    /// far enough in front that the picture and a small margin fill the camera's height.
    /// </summary>
    private StandItem CreateItem(Vector3 position)
    {
        var item = StandItem.CopyOf(itemTemplate!, Transform);
        var pictureHeight = item.image?.Transform.LossyScale.Y ?? 0f;
        var ownHeight = item.Transform.LossyScale.Y;
        item.Transform.Position = position + (Vector3.UnitY * ((pictureHeight * ownHeight * 0.5f) + 0.005f));
        if (item.cam is { } cam)
        {
            var fieldOfView = cam.FieldOfView * MathF.PI / 180f;
            cam.Transform.LocalPosition = Vector3.UnitZ * ((pictureHeight + 0.02f) * 0.5f / MathF.Tan(fieldOfView * 0.5f));
            cam.SceneObject.SetActive(false);
        }

        item.SceneObject.SetActive(true);
        return item;
    }

    private void RequestPicture(StandItem item, int number, BoothData record)
    {
        var requester = string.Format(CultureInfo.InvariantCulture, ProductRequesterFormat, number, record.ID);
        Services.ImageLoader.RequestImage(Transform.Position, itemesData[number].image_url!, URLPrefix.Base, picture =>
        {
            if (item.IsDestroyed || item.image is not { } image)
            {
                return;
            }

            PictureSurface.Show(image, picture);
            var scale = image.Transform.LocalScale;
            image.Transform.LocalScale = scale with { X = scale.X * picture.Width / picture.Height };
        }, ProductPriority, requester);
    }

    private void Step(int by)
    {
        if (!HasProducts)
        {
            return;
        }

        SetCamera(false);
        index += by;
        SetCamera(true);
    }

    private void SetCamera(bool live)
    {
        if (HasProducts && items[index.value].cam is { } cam)
        {
            cam.SceneObject.SetActive(live);
        }
    }
}

/// <summary>What a stand is given: the picture queue, the stand view, the host, the back end and the stage manager.</summary>
public sealed class StandServices(
    Lazy<IImageLoader> imageLoader,
    Lazy<StandViewController> standView,
    Lazy<StageSceneManager> sceneManager,
    Host.INativeSender nativeSender,
    IWebRequestManager webRequestManager,
    HallOpener opener,
    HoverHint hint)
{
    public IImageLoader ImageLoader => imageLoader.Value;

    public StandViewController StandView => standView.Value;

    public StageSceneManager SceneManager => sceneManager.Value;

    public Host.INativeSender NativeSender => nativeSender;

    public IWebRequestManager WebRequestManager => webRequestManager;

    public HallOpener Opener => opener;

    public HoverHint Hint => hint;
}
