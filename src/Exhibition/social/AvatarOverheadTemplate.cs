/*
 * Builds three small world-space canvases as children of an avatar: a name plate above the head
 * and a round button on either side of it. AddTo makes each one through WorldCanvas, which sizes
 * it in canvas units and scales it back to metres, and fills it with children stretched over their
 * parents. All three canvases are left inactive, so whoever uses the returned objects has to
 * activate them; AvatarNameView.Show does that for the name.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Social;

/// <summary>
/// What floats over an avatar: its name on a small world-space canvas, hidden until a remote copy shows it,
/// and the chat and info buttons beside the head, hidden until shown.
/// </summary>
public static class AvatarOverheadTemplate
{
    /// <summary>Canvas units per metre of the overhead canvases.</summary>
    public const float UnitsPerMetre = 200f;
    /// <summary>
    /// This and the next three lengths are in the avatar's local space, so they are metres only
    /// while the avatar itself is unscaled.
    /// </summary>
    public const float NameHeight = 2.12f;
    public const float ButtonHeight = 1.85f;
    public const float ButtonSide = 0.42f;
    public const float ButtonDiameter = 0.26f;
    /// <summary>
    /// In canvas units, not metres: 44 / 200 is 0.22 m, which fits the 0.3 m (60 unit) plate.
    /// </summary>
    public const int NameFontSize = 44;
    public const string ChatGlyph = "\u2026";
    public const string InfoGlyph = "i";

    /// <summary>
    /// In metres; WorldCanvas turns it into 360 x 60 canvas units.
    /// </summary>
    public static readonly Vector2 NameSize = new(1.8f, 0.3f);
    public static readonly Color NameColor = Color.White;
    public static readonly Color NameShade = new(0.08f, 0.1f, 0.14f, 0.55f);
    public static readonly Color ChatColor = Color.FromBytes(0x3D, 0x8B, 0xFD);
    public static readonly Color InfoColor = Color.FromBytes(0x2F, 0xC4, 0x6E);

    /// <summary>
    /// Call it once per avatar, since each call adds a new set of canvases without looking for an
    /// earlier one.
    /// </summary>
    public static (AvatarNameView NameView, AvatarButton ChatButton, AvatarButton InfoButton) AddTo(SceneObject avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var nameCanvas = WorldCanvas(avatar, nameof(AvatarNameView), new Vector3(0, NameHeight, 0), NameSize);
        var shade = Child(nameCanvas.SceneObject, "Shade");
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Shape = ImageShape.RoundedRectangle;
        // Half the plate's height in canvas units (0.3 * 200 * 0.5 = 30), which rounds both ends
        // into half circles.
        shadeImage.CornerRadius = NameSize.Y * UnitsPerMetre * 0.5f;
        shadeImage.Color = NameShade;
        shadeImage.RaycastTarget = false;
        var label = Child(nameCanvas.SceneObject, "Name");
        // Insets of 12 units left and right leave 336 of the 360 units for the name, clear of the
        // rounded ends.
        label.GetRectTransform()!.Stretch(12, 0, 12, 0);
        var text = label.AddComponent<Text>();
        text.FontSize = NameFontSize;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = NameColor;
        // A long name shrinks to fit the plate, from size 44 down to 22 at the smallest.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = NameFontSize / 2;
        text.ResizeTextMaxSize = NameFontSize;
        text.RaycastTarget = false;
        var group = nameCanvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var nameView = nameCanvas.SceneObject.AddComponent(new AvatarNameView { text = text, canvasGroup = group });
        // Switched off only after everything is attached; AvatarNameView.Follow does nothing until
        // Show activates the object again.
        nameCanvas.SceneObject.SetActive(false);

        // The sign picks the side: -0.42 puts the chat button on the avatar's negative X side,
        // +0.42 puts info on the positive one.
        var chat = Button(avatar, "ChatButton", -ButtonSide, ChatColor, ChatGlyph);
        chat.SceneObject.AddComponent<ChatButtonTag>();
        var info = Button(avatar, "InfoButton", ButtonSide, InfoColor, InfoGlyph);
        info.SceneObject.AddComponent<InfoButtonTag>();
        return (nameView, new AvatarButton { canvas = chat, transform = avatar.Transform }, new AvatarButton { canvas = info, transform = avatar.Transform });
    }

    /// <summary>
    /// The size and the scale cancel out: a 0.26 m button becomes 52 units wide, and the scale of
    /// 1/200 brings it back to 0.26 m. Content can then use ordinary font sizes and radii instead
    /// of tiny fractions.
    /// </summary>
    private static Canvas WorldCanvas(SceneObject avatar, string name, Vector3 position, Vector2 size)
    {
        // Built before the avatar joins a scene, so plain child objects given rectangles.
        var created = new SceneObject(name, avatar.Transform);
        var rect = created.AddRectTransform();
        rect.SizeDelta = size * UnitsPerMetre;
        rect.LocalPosition = position;
        rect.LocalScale = new Vector3(1f / UnitsPerMetre);
        var canvas = created.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        return canvas;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, parent.Transform);
        child.AddRectTransform().Stretch();
        return child;
    }

    /// <summary>
    /// Returns the canvas's transform, not the clickable part: the Button component sits on the
    /// "Disc" child below it.
    /// </summary>
    private static Transform Button(SceneObject avatar, string name, float side, Color color, string glyph)
    {
        var canvas = WorldCanvas(avatar, name, new Vector3(side, ButtonHeight, 0), new Vector2(ButtonDiameter));
        var disc = Child(canvas.SceneObject, "Disc");
        var image = disc.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        // Half of the 52 unit side is 26, so the rounded square becomes a full circle.
        image.CornerRadius = ButtonDiameter * UnitsPerMetre * 0.5f;
        image.Color = color;
        var caption = Child(disc, "Glyph");
        var text = caption.AddComponent<Text>();
        text.Content = glyph;
        text.FontSize = 34;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // The glyph covers the disc, so it must let the pointer through to the disc's image, which
        // is the button's target.
        text.RaycastTarget = false;
        disc.AddComponent<Button>().TargetGraphic = image;
        canvas.SceneObject.SetActive(false);
        return canvas.Transform;
    }
}

/// <summary>Marks an avatar's chat button.</summary>
public sealed class ChatButtonTag : Component, ITag
{
}

/// <summary>Marks an avatar's info button.</summary>
public sealed class InfoButtonTag : Component, ITag
{
}
