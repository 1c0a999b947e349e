using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>A hanging theme banner of the hall: its place number and the surfaces its picture goes on.</summary>
public sealed class ThemeBannerController : Component, IID
{
    /// <summary>The place number as built; the back end's location once the floor's banners arrive.</summary>
    public int id;

    public MeshRenderer[] renderers = [];

    /// <summary>Taps and hover on the banner.</summary>
    public InteractbleEvents? interactbleEvents;

    public int ID
    {
        get => id;
        set => id = value;
    }
}

/// <summary>A two-sided theme picture of the hall: its place number and its two faces.</summary>
public sealed class ThemeImageController : Component, IID
{
    public int id;

    public MeshRenderer? front;

    public MeshRenderer? back;

    public int ID
    {
        get => id;
        set => id = value;
    }
}
