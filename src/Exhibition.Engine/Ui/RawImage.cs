using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>Draws a whole texture (a picture or a camera's render texture) through a rectangle of texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetDirty();
        }
    }

    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetDirty();
        }
    }

    public override Texture? MainTexture => texture;

    /// <summary>Sizes the rectangle to the texture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (texture is null)
        {
            return;
        }

        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.AddQuad(RectTransform.Rect, uvRect, Color);
    }
}
