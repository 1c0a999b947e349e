/*
 * Assembles the card's object tree under a given parent and returns a BusinessCardView pointing at
 * its parts. Build places the picture, name and contact block from the panel's top edge downwards
 * and the buttons from its bottom edge, while Field pins each contact field to a corner of the
 * shared block. No listeners or user data are set here; BusinessCardViewController adds them
 * through the returned view. It also finds the contact block by walking up from the e-mail input,
 * so the nesting must stay as it is.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The business card: a panel in the middle of the screen with the picture and name on top, the four
/// contact fields in a block of their own (hidden for guests), and the chat and close buttons below.
/// </summary>
public static class BusinessCardViewTemplate
{
    public const int SortingOrder = 200;
    public const string ChatCaption = "Chat";
    public const string CloseCaption = "Close";
    public const string EmailCaption = "E-mail";
    public const string PhoneCaption = "Phone";
    public const string CompanyCaption = "Company";
    public const string PositionCaption = "Position";

    public static readonly Vector2 Size = new(520, 430);
    public const float PictureSize = 96;
    /// <summary>
    /// Two fields side by side take 448 of the card's 520 units, so the theme's SpaceL must stay
    /// below 36 on each side or the columns meet.
    /// </summary>
    public const float FieldWidth = 224;

    public static BusinessCardView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var root = UiFactory.Stretched(parent, nameof(BusinessCardView));
        // Sits on the root rather than the panel, so that one fade covers the blocker and the card
        // together.
        var group = root.AddComponent<CanvasGroup>();
        factory.Blocker(root.Transform, "Blocker");
        var panel = factory.Panel(root.Transform, "Card", Size);

        var picture = UiFactory.Child(panel.Transform, "Picture", new Vector2(PictureSize)).AddComponent<RawImage>();
        picture.Color = Color.White;
        // This texture is also what the controller remembers at Start and shows again for each
        // newly opened card.
        picture.Texture = ProfilePlaceholder.Create((int)PictureSize, theme.SurfaceRaised, theme.TextMuted.WithAlpha(1f));
        // Anchor and pivot are both the top left corner, so the negative Y moves the picture down
        // from the panel's edge.
        UiFactory.Anchor(picture.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceL, -theme.SpaceL));

        // Where the text column starts: margin, picture, gap. With spacings of 24 and 16, for
        // example, that is 24 + 96 + 16 = 136.
        var nameLeft = theme.SpaceL + PictureSize + theme.SpaceM;
        var name = factory.Label(panel.Transform, "UserName", string.Empty, theme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The anchors span the panel's width, so the negative width is what is taken off it: the
        // column's start on the left and one margin on the right. The height of 48 is the upper
        // half of the picture.
        name.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(nameLeft, -theme.SpaceL), new Vector2(-nameLeft - theme.SpaceL, PictureSize * 0.5f));
        var message = factory.Label(panel.Transform, "Message", string.Empty, theme.BodySize, TextAnchor.UpperLeft, FontStyle.Italic, theme.TextMuted);
        // Same column as the name, moved down by half the picture (48), so the guest message fills
        // the lower half beside it.
        message.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(nameLeft, -theme.SpaceL - (PictureSize * 0.5f)), new Vector2(-nameLeft - theme.SpaceL, PictureSize * 0.5f));

        // The contact block: two levels above each field's input (field box, labelled field, block).
        var block = UiFactory.Child(panel.Transform, "Contact", new Vector2(Size.X - (2 * theme.SpaceL), 190));
        // Down by a margin, the picture and another margin, which puts the block just below the
        // picture row.
        UiFactory.Anchor(block.GetRectTransform()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(2 * theme.SpaceL) - PictureSize));
        // The corner decides the place in the two by two grid: (0, 1) is top left, (1, 1) top
        // right, (0, 0) bottom left and (1, 0) bottom right.
        var email = Field(factory, block.Transform, "Email", EmailCaption, new Vector2(0, 1));
        var phone = Field(factory, block.Transform, "Phone", PhoneCaption, Vector2.One);
        var company = Field(factory, block.Transform, "Company", CompanyCaption, Vector2.Zero);
        var position = Field(factory, block.Transform, "Position", PositionCaption, new Vector2(1, 0));

        var buttonSize = new Vector2(150, theme.ControlHeight);
        var chat = factory.Button(panel.Transform, "ChatButton", ChatCaption, buttonSize);
        // The pivot is the button's right edge, so it ends SpaceS left of the centre; the close
        // button starts SpaceS right of it, leaving a gap of twice SpaceS.
        UiFactory.Anchor(chat.RectTransform, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-theme.SpaceS, theme.SpaceL));
        var close = factory.Button(panel.Transform, "CloseButton", CloseCaption, buttonSize, primary: false);
        UiFactory.Anchor(close.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(theme.SpaceS, theme.SpaceL));

        return root.AddComponent(new BusinessCardView
        {
            canvasGroup = group,
            userName = name,
            messageText = message,
            email = email,
            Phone = phone,
            Company = company,
            Position = position,
            CloseButton = close,
            profileImage = picture,
            chatButton = chat,
        });
    }

    /// <summary>
    /// Using one corner as both anchor and pivot makes the field grow inwards from the block's
    /// edge. The inner input is returned, not the labelled root, because the controller sets its
    /// text and listens to it.
    /// </summary>
    private static InputField Field(UiFactory factory, Transform block, string name, string caption, Vector2 corner)
    {
        var labelled = factory.InputField(block, name, caption, string.Empty, FieldWidth);
        UiFactory.Anchor(labelled.Root, corner, corner, Vector2.Zero);
        // Visitors cannot edit the values, but the field must remain selectable, since selecting
        // it is what triggers the copy.
        labelled.Field.ReadOnly = true;
        return labelled.Field;
    }
}
