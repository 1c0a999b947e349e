using System.Numerics;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The login scene's screen: a card with the e-mail and password fields and the login button, and the
/// links to the product web site below it. The screen brings its own event system; the controller owns
/// Tab and Return.
/// </summary>
public sealed class LoginScreenTemplate(UiFactory factory)
{
    public const string Title = "Sign in";
    public const string Subtitle = "Welcome to the exhibition";
    public const string EmailCaption = "E-mail";
    public const string EmailPlaceholder = "you@example.com";
    public const string PasswordCaption = "Password";
    public const string PasswordPlaceholder = "Your password";
    public const string LoginCaption = "Log in";
    public const string AboutCaption = "About";
    public const string RegisterCaption = "Register";
    public const string ContactUsCaption = "Contact us";

    public const float CardWidth = 440f;
    public const float CardHeight = 372f;

    /// <summary>
    /// How far above the middle of the screen the card stands: high enough that the notices at the bottom (the
    /// loading notice while signing in, the popups) stand below the links, at 540 lines and above.
    /// </summary>
    public const float CardLift = 62f;

    /// <summary>Longest e-mail address and password the fields take.</summary>
    public const int FieldLimit = 256;

    private LoginView? view;
    private LoginInfoView? infoView;

    public LoginView View(Scene scene) => Build(scene).View;

    public LoginInfoView InfoView(Scene scene) => Build(scene).InfoView;

    /// <summary>Builds the screen once per template; the two views are its parts.</summary>
    public (LoginView View, LoginInfoView InfoView) Build(Scene scene)
    {
        if (view is not null && infoView is not null)
        {
            return (view, infoView);
        }

        ArgumentNullException.ThrowIfNull(scene);
        var theme = factory.Theme;
        var eventSystem = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        eventSystem.SendNavigationEvents = false;

        var canvas = factory.CreateCanvas(scene, "LoginCanvas", 0);
        var background = UiFactory.Stretched(canvas.Transform, "Background").AddComponent<Image>();
        background.Color = theme.Surface;
        var band = factory.Rounded(UiFactory.Child(canvas.Transform, "Band", new Vector2(0, 6)), theme.Accent, 0);
        band.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 6));

        var card = factory.Panel(canvas.Transform, "Card", new Vector2(CardWidth, CardHeight));
        card.Color = theme.SurfaceRaised.WithAlpha(theme.PanelAlpha);
        UiFactory.Anchor(card.RectTransform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, CardLift));
        KeepClearOfNotices.Mark(card.SceneObject);
        var pad = theme.SpaceL;
        var inner = CardWidth - (2 * pad);
        var y = -pad;

        var title = factory.Label(card.Transform, "Title", Title, theme.TitleSize, TextAnchor.UpperLeft, FontStyle.Bold);
        Place(title.RectTransform, y, theme.TitleSize * 1.4f, inner);
        y -= (theme.TitleSize * 1.4f) + theme.SpaceXs;
        var subtitle = factory.Label(card.Transform, "Subtitle", Subtitle, theme.BodySize - 2, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        Place(subtitle.RectTransform, y, theme.BodySize * 1.3f, inner);
        y -= (theme.BodySize * 1.3f) + theme.SpaceM;

        var email = factory.InputField(card.Transform, "Email", EmailCaption, EmailPlaceholder, inner);
        Place(email.Root, y, email.Root.Rect.Height, inner);
        y -= email.Root.Rect.Height + theme.SpaceM;
        var password = factory.InputField(card.Transform, "Password", PasswordCaption, PasswordPlaceholder, inner, password: true);
        Place(password.Root, y, password.Root.Rect.Height, inner);
        y -= password.Root.Rect.Height + theme.SpaceL;
        foreach (var field in new[] { email.Field, password.Field })
        {
            field.TabMovesFocus = false;
            field.CharacterLimit = FieldLimit;
        }

        var login = factory.Button(card.Transform, "Login", LoginCaption, new Vector2(inner, theme.ControlHeight));
        Place(login.RectTransform, y, theme.ControlHeight, inner);

        var links = UiFactory.Child(canvas.Transform, "Links", new Vector2(CardWidth, 40)).GetRectTransform()!;
        UiFactory.Anchor(links, new Vector2(0.5f), new Vector2(0.5f, 1), new Vector2(0, CardLift - (CardHeight / 2) - theme.SpaceS));
        KeepClearOfNotices.Mark(links.SceneObject);
        var linkSize = new Vector2((CardWidth - (2 * theme.SpaceS)) / 3, 40);
        var about = factory.Button(links, "About", AboutCaption, linkSize, primary: false);
        var register = factory.Button(links, "Register", RegisterCaption, linkSize, primary: false);
        var contact = factory.Button(links, "ContactUs", ContactUsCaption, linkSize, primary: false);
        UiFactory.Anchor(about.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero);
        UiFactory.Anchor(register.RectTransform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero);
        UiFactory.Anchor(contact.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero);

        view = canvas.SceneObject.AddComponent(new LoginView { email = email.Field, password = password.Field, Login = login });
        infoView = canvas.SceneObject.AddComponent(new LoginInfoView { About = about, Register = register, ContactUs = contact });
        return (view, infoView);
    }

    /// <summary>Puts a part at a distance from the card's top, full inner width.</summary>
    private static void Place(RectTransform rect, float top, float height, float width) =>
        rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width, height));
}
