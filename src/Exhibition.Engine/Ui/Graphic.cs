using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Something drawn on a canvas: a colour, whether it catches the pointer, and the triangles it is made of.
/// Its alpha is what fades act on; canvas groups above and a selectable's transition tint multiply into it.
/// </summary>
public abstract class Graphic : UiBehaviour, IFadeable
{
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            SetDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>The transition colour of a selectable that drives this graphic (white when none).</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>Increases with every change of what is drawn.</summary>
    public int Version { get; private set; }

    /// <summary>The root canvas the graphic draws on, or null.</summary>
    public Canvas? Canvas => Canvas.Find(Transform);

    /// <summary>Colour × tint × the alphas of the canvas groups above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var tinted = color * TintColor;
            return tinted.WithAlpha(tinted.A * CanvasGroup.EffectiveAlpha(Transform));
        }
    }

    /// <summary>The texture the triangles sample, or null for plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Fills <paramref name="mesh"/> with this graphic's triangles in local space, coloured with <see cref="Color"/>.</summary>
    public virtual void PopulateMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), color);
    }

    /// <summary>Whether a point in the graphic's local space counts as a hit (the whole rectangle by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    protected void SetDirty() => Version++;
}
