using System.Globalization;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A hanging theme banner of the hall: its place number and the surfaces its picture goes on. Its record names
/// the picture; a tap opens it.
/// </summary>
public sealed class ThemeBannerController(Lazy<IImageLoader> imageLoader, HoverHint hint, HallOpener opener) : Component, IID, IThemePropInstaller<ThemBannerData>
{
    public const string RequesterFormat = "image for banner with id {0}";

    /// <summary>The place number as built; the back end's location once the floor's banners arrive.</summary>
    public int id;

    public MeshRenderer[] renderers = [];

    /// <summary>Taps and hover on the banner.</summary>
    public InteractbleEvents? interactbleEvents;

    public ThemBannerData? data;

    public int ID
    {
        get => id;
        set => id = value;
    }

    /// <summary>The banner's picture once it has arrived.</summary>
    public Texture2D? Picture { get; private set; }

    public void Setup(ThemBannerData record)
    {
        data = record;
        if (record is null || string.IsNullOrEmpty(record.url))
        {
            return;
        }

        var requester = string.Format(CultureInfo.InvariantCulture, RequesterFormat, record.ID);
        imageLoader.Value.RequestImage(Transform.Position, record.url, URLPrefix.ThemeBanner, picture =>
        {
            if (IsDestroyed)
            {
                return;
            }

            Picture = picture;
            foreach (var surface in renderers)
            {
                PictureSurface.Show(surface, picture);
            }
        }, 1, requester);

        if (interactbleEvents is { } events)
        {
            events.Enter += () => hint.Show(HoverHint.ClickIt);
            events.Exit += hint.Hide;
            events.OnInteract += () => opener.OpenBanner(this);
        }
    }
}

/// <summary>A two-sided theme picture of the hall: its place number and its two faces. Its record names the picture; a tap opens it.</summary>
public sealed class ThemeImageController(Lazy<IImageLoader> imageLoader, HoverHint hint, HallOpener opener) : Component, IID, IThemePropInstaller<ThemeImageData>
{
    public const string RequesterFormat = "for theme image with id {0}";

    public int id;

    public MeshRenderer? front;

    public MeshRenderer? back;

    public ThemeImageData? data;

    public int ID
    {
        get => id;
        set => id = value;
    }

    /// <summary>The picture once it has arrived.</summary>
    public Texture2D? Picture { get; private set; }

    public void Setup(ThemeImageData record)
    {
        data = record;
        if (record is null || string.IsNullOrEmpty(record.url))
        {
            return;
        }

        var requester = string.Format(CultureInfo.InvariantCulture, RequesterFormat, record.ID);
        imageLoader.Value.RequestImage(Transform.Position, record.url, URLPrefix.ThemeImage, picture =>
        {
            if (IsDestroyed || front is null)
            {
                return;
            }

            Picture = picture;
            PictureSurface.Show(front, picture);
            if (back is not null)
            {
                back.Material = front.Material;
            }
        }, 1, requester);

        // The first mesh in the prop takes the taps.
        if (SceneObject.GetComponentInChildren<MeshRenderer>() is { } surface)
        {
            PictureSurface.MakeTappable(surface.SceneObject, hint, () => opener.OpenImage(this));
        }
    }
}
