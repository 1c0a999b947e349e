using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The fixed marker of a booth or meeting room on the miniature. It stays inert (its collider off) until
/// its place gets content; then it shows the place's name on its label and, for a booth, the company's
/// logo, and a tap takes the visitor there.
/// </summary>
public sealed class StaticMapMarker : Component, IIntractable, IID
{
    /// <summary>The booth type number (1 to 4) of a booth marker; 0 for a meeting room.</summary>
    public int type;

    /// <summary>The place number as built; floor × 1000 + place once the map has started.</summary>
    public int id;

    public StaticMapMarkerTag? tag;

    /// <summary>Shows the logo; may be missing.</summary>
    public MeshRenderer? icon;

    public string title = string.Empty;

    public Transform? teleportLocation;

    /// <summary>What a tap does, with the place's teleport location.</summary>
    public Action<Transform>? TeleportOwner;

    private Collider? ownCollider;
    private Action? stopTooltip;

    public int ID
    {
        get => id + (type * BoothTypes.TypeFactor);
        set => id = value - (type * BoothTypes.TypeFactor);
    }

    /// <summary>The marker has its place's content and takes taps.</summary>
    public bool IsLive => TeleportOwner is not null;

    public Collider? MarkerCollider => ownCollider;

    /// <summary>Gives the marker its place: the name, where a tap takes the visitor, and the logo to fetch when there is one.</summary>
    public void Setup(string? placeTitle, Transform location, Camera mapCamera, string? iconUrl, Action<Transform> onTap, IWebRequestManager images, Action? tooltipStop)
    {
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(onTap);
        ArgumentNullException.ThrowIfNull(images);
        title = placeTitle ?? string.Empty;
        teleportLocation = location;
        TeleportOwner = onTap;
        stopTooltip = tooltipStop;
        if (!string.IsNullOrEmpty(iconUrl))
        {
            images.GetImage(iconUrl, URLPrefix.Base, ShowLogo);
        }

        if (tag is not null)
        {
            tag.SetText(title);
            tag.OnClick = () =>
            {
                onTap(location);
                stopTooltip?.Invoke();
            };
            tag.camera = mapCamera;
        }
    }

    public void Interact()
    {
        if (teleportLocation is not null)
        {
            TeleportOwner?.Invoke(teleportLocation);
        }

        stopTooltip?.Invoke();
    }

    public void OnEnter() => tag?.Show();

    public void OnExit() => tag?.Hide();

    protected override void Awake() => ownCollider = GetComponent<Collider>();

    protected override void OnEnable()
    {
        if (ownCollider is not null)
        {
            ownCollider.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (ownCollider is not null)
        {
            ownCollider.Enabled = false;
        }
    }

    protected override void Start() => this.SetLayer(SceneObject);

    private void ShowLogo(Texture2D? picture)
    {
        // A logo that arrives after the hall was left has nowhere to go.
        if (picture is null || IsDestroyed || icon is null)
        {
            return;
        }

        var material = icon.Material;
        if (material is not null)
        {
            material.MainTexture = picture;
            material.Color = Color.White;
        }

        icon.SceneObject.SetActive(true);
    }
}
