/*
 * Builds a scene with a painted backdrop and one chosen showcase on top of it. Show stores the
 * choice and must be called before the scene is built, because Build reads it as it runs. Build
 * itself creates the widget, settings, loading-scene and joystick showcases, while the
 * notification kinds are left to a Director component that calls the notification center from its
 * Start. The center is created for every showcase, so Center is set once the build has finished.
 * Fixed texts, a fixed pointer and a held joystick keep the picture repeatable.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A scene that shows one kind of notification or the widgets on a stand-in for the hall, so the look can be
/// checked and photographed on its own (the client's --ui-gallery option).
/// </summary>
public sealed class UiGallery(UiFactory factory, ActionAgent agent) : ISceneDefinition
{
    public const string SceneName = "UiGallery";

    /// <summary>
    /// These names are what Show accepts, compared exactly and with case. A new one also needs an
    /// entry in Showcases and a branch in Build or a case in Director; with neither, only the
    /// backdrop would appear.
    /// </summary>
    public const string Slide = "slide";
    public const string Popup = "popup";
    public const string Loading = "loading";
    public const string Ok = "ok";
    public const string YesNo = "yesno";
    public const string Tooltip = "tooltip";
    public const string Widgets = "widgets";
    public const string Settings = "settings";
    public const string LoadingScene = "loading-scene";
    public const string Joystick = "joystick";

    /// <summary>Where the joystick's knob is held in its showcase.</summary>
    public static readonly Vector2 JoystickDeflection = new(0.45f, 0.6f);

    /// <summary>Where the loading scene's bar stands in its showcase.</summary>
    public const float LoadingSceneProgress = 0.6f;

    public static readonly string[] Showcases = [Slide, Popup, Loading, Ok, YesNo, Tooltip, Widgets, Settings, LoadingScene, Joystick];

    /// <summary>
    /// Holds its value between builds, so loading the scene again without calling Show repeats the
    /// last choice.
    /// </summary>
    private string showcase = Slide;

    public string Name => SceneName;

    /// <summary>The center the gallery shows its notifications with, once the scene is built.</summary>
    public NotifcationController? Center { get; private set; }

    /// <summary>Chooses what the next load of the scene shows.</summary>
    public UiGallery Show(string name)
    {
        // An unknown name throws before the field is touched, so the earlier choice stays in
        // force.
        if (!Showcases.Contains(name))
        {
            throw new ArgumentException("There is no showcase " + name + "; the showcases are " + string.Join(", ", Showcases) + ".", nameof(name));
        }

        showcase = name;
        // Returns the same instance, so the call can be chained where a scene definition is
        // expected.
        return this;
    }

    public IEnumerable<float> Build(Scene scene)
    {
        // Build is an iterator, so this check, like all the rest, runs only when the caller asks
        // for the first value and not at the call itself.
        ArgumentNullException.ThrowIfNull(scene);
        var backdrop = factory.CreateCanvas(scene, "Backdrop", 0);
        HallBackdrop(backdrop.RectTransform);
        yield return 0.3f;

        // The notification names match no branch here and leave the backdrop bare until the
        // Director acts.
        if (showcase is Widgets)
        {
            WidgetBoard(backdrop.RectTransform);
        }
        else if (showcase is Settings)
        {
            ResolutionPanel.Create(factory, backdrop.RectTransform);
        }
        else if (showcase is LoadingScene)
        {
            // The loading scene's own view and look, held part-way.
            var view = scene.CreateObject("LoadingView").AddComponent(new LoadingView());
            new LoadingViewDecorator(factory).Decorate(view);
            view.Slider = LoadingSceneProgress;
        }
        else if (showcase is Joystick)
        {
            // The hall's joystick, held up and to the right.
            var joystick = Character.JoystickViewTemplate.Build(scene, factory).joystick;
            // The deflection is applied by a component on each update rather than once here,
            // because the joystick's corners are only meaningful after layout.
            joystick.SceneObject.AddComponent(new Deflect(joystick, JoystickDeflection));
        }

        var host = scene.CreateUiObject(nameof(NotifcationController));
        // The pointer always reports this one point, so whatever the center places by the pointer
        // lands in the same spot in every picture.
        var pointer = new FixedPointer(new Vector2(400, 330));
        Center = host.AddComponent(new NotifcationController(agent, pointer));
        // The center gets its look before the Director is attached, so the configuration is in
        // place when the Director's Start asks for a notification.
        NotificationCenterSplashExtension.Configure(Center, factory);
        host.AddComponent(new Director(Center, showcase));
        yield return 0.9f;
    }

    /// <summary>A dim gradient with a few soft shapes, so translucent panels have something behind them.</summary>
    private void HallBackdrop(RectTransform root)
    {
        // The texture is one pixel wide and is stretched over the whole root, which is enough
        // because the colour changes only with height.
        var sky = UiFactory.Stretched(root, "Gradient").AddComponent<RawImage>();
        sky.Texture = Gradient(Color.FromBytes(0x5B, 0x6E, 0x86), Color.FromBytes(0x2B, 0x33, 0x40));
        sky.RaycastTarget = false;
        Shape(root, "Booth", new Vector2(-300, -60), new Vector2(260, 220), Color.FromBytes(0xC9, 0x8B, 0x3A));
        Shape(root, "Screen", new Vector2(80, 40), new Vector2(320, 180), Color.FromBytes(0x8F, 0xB8, 0xD8));
        var floor = Shape(root, "Floor", Vector2.Zero, Vector2.Zero, Color.FromBytes(0x3C, 0x44, 0x52));
        // Replaces the zero size and position given above: anchored to both ends of the bottom
        // edge, the floor spans any screen width and is 90 high.
        floor.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 90));
    }

    /// <summary>
    /// Adds a rounded block that ignores the pointer, and returns its rectangle so that a caller
    /// can anchor it differently, as the floor does.
    /// </summary>
    private RectTransform Shape(RectTransform root, string name, Vector2 position, Vector2 size, Color color)
    {
        var shape = UiFactory.Child(root, name, size);
        var rect = shape.GetRectTransform()!;
        rect.AnchoredPosition = position;
        factory.Rounded(shape, color, 6).RaycastTarget = false;
        return rect;
    }

    /// <summary>
    /// Lays sample widgets out by hand in two columns, with a row of buttons below. The columns are
    /// 300 apart and the controls 280 wide, which leaves a gap of 20; a wider control would overlap
    /// its neighbour.
    /// </summary>
    private void WidgetBoard(RectTransform root)
    {
        var theme = factory.Theme;
        var panel = factory.Panel(root, "Widgets", new Vector2(640, 470));
        var board = panel.RectTransform;
        var title = factory.Label(board, "Title", "Welcome to the exhibition", theme.HeadlineSize - 6, TextAnchor.UpperLeft, FontStyle.Bold);
        // The large inset leaves a strip 40 high for the title: 470 less (470 − SpaceL − 40) less
        // SpaceL is 40. The 470 repeats the panel's height above, so the two must change together.
        title.RectTransform.Stretch(theme.SpaceL, 470 - theme.SpaceL - 40, theme.SpaceL, theme.SpaceL);

        var email = factory.InputField(board, "Email", "E-mail", "name@example.com", 280);
        Place(email.Root, -150, 110);
        email.Field.Text = "visitor1@example.com";
        var password = factory.InputField(board, "Password", "Password", "your password", 280, password: true);
        Place(password.Root, 150, 110);
        password.Field.Text = "secret";

        var gender = factory.ToggleGroup(board, "Gender", ["Male", "Female"], new Vector2(136, 44));
        Place(gender.SceneObject.GetRectTransform()!, -150, 20);
        var selector = factory.HorizontalSelector(board, "Hair", 280);
        Place(selector.SceneObject.GetRectTransform()!, 150, 20);
        for (var i = 1; i <= 8; i++)
        {
            selector.CreateNewItem("Hair " + i);
        }

        // Set after the items exist, because on an empty selector the setter falls back to index
        // 0. Index 2 shows "Hair 3" and raises no change event; having items on both sides, it
        // leaves both arrow buttons usable.
        selector.defaultIndex = 2;

        var dropdown = factory.Dropdown(board, "Floor", 280);
        Place(dropdown.RectTransform, -150, -60);
        dropdown.AddOptions(["Floor 1", "Floor 2"]);
        var hint = factory.Label(board, "Hint", "Captions, text and muted text", theme.CaptionSize, TextAnchor.MiddleLeft, FontStyle.Normal, theme.TextMuted);
        // Sets anchors, pivot and size itself instead of using Place, which changes only the
        // position. The values put the label in the right column, level with the dropdown.
        hint.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150, -60), new Vector2(280, 40));

        // The three buttons show the primary, secondary and disabled looks side by side; 180 wide
        // and 200 apart, they leave gaps of 20.
        var login = factory.Button(board, "Login", "Login", new Vector2(180, theme.ControlHeight));
        Place(login.RectTransform, 200, -170);
        var cancel = factory.Button(board, "Cancel", "Cancel", new Vector2(180, theme.ControlHeight), primary: false);
        Place(cancel.RectTransform, 0, -170);
        var disabled = factory.Button(board, "Disabled", "Disabled", new Vector2(180, theme.ControlHeight));
        disabled.Interactable = false;
        Place(disabled.RectTransform, -200, -170);
    }

    /// <summary>
    /// Moves the rectangle relative to the anchors it already has, so the coordinates fit only
    /// controls that share the same anchoring.
    /// </summary>
    private static void Place(RectTransform rect, float x, float y) => rect.AnchoredPosition = new Vector2(x, y);

    private static Texture2D Gradient(Color top, Color bottom)
    {
        const int Height = 64;
        var texture = new Texture2D(1, Height) { Name = "gallery gradient" };
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height − 1 makes the ends exact: row 0 gives 0 and the bottom colour,
            // row 63 gives 63/63 = 1 and the top colour. Without the cast, integer division would
            // give 0 for every row but the last.
            texture.SetPixel(0, y, Color.Lerp(bottom, top, y / (float)(Height - 1)));
        }

        texture.Apply();
        return texture;
    }

    private sealed class FixedPointer(Vector2 position) : IPointerPositionSource
    {
        public Vector2 GetLastPointerPosition() => position;
    }

    /// <summary>Shows the chosen kind once the center has started.</summary>
    private sealed class Director(NotifcationController center, string showcase) : Component
    {
        protected override void Start()
        {
            // Showcases that Build has already made match no case, so the center stays silent for
            // them.
            switch (showcase)
            {
                case Slide:
                    center.ShowNotifcation("Meeting scheduled", "Product launch with Acme starts at 14:00 in room 2.", 30);
                    break;
                case Popup:
                    // The two popups use opposite sides, so one picture shows both placements.
                    center.ShowPopupNotification("email or password is incorrect please try again", ViewSide.Bottom, 30);
                    center.ShowPopupNotification("Welcome! Choose your look, then press Save.", ViewSide.Top, 30);
                    break;
                case Loading:
                    center.ShowLoadingNotifiction("Requesting", ViewSide.Middle);
                    break;
                case Ok:
                    center.OpenOkNotification("Floor is full", "We are sorry but the floor is full, try again after few minutes", null);
                    break;
                case YesNo:
                    center.OpenYesNoNotification("Logout !", "Are you sure you want to logout ? click on Got it to logout.", null, null);
                    break;
                case Tooltip:
                    center.StartTooltip("Avatar", UiTheme.Default.TooltipCaptionSize);
                    break;
            }
        }
    }

    /// <summary>Holds a joystick at a deflection once the screen is laid out.</summary>
    private sealed class Deflect(Character.DragJoystick joystick, Vector2 deflection) : Component
    {
        /// <summary>
        /// Works the target out afresh on each update, so the knob keeps its place when the layout
        /// or screen size changes.
        /// </summary>
        protected override void Update()
        {
            var rect = joystick.RectTransform;
            var corners = rect.GetWorldCorners();
            // Corners 0 and 2 are diagonally opposite, so their mean is the centre, and half their
            // horizontal distance serves as the radius in both directions. With corners (100, 100)
            // and (300, 300) the centre is (200, 200) and the radius 100, so a deflection of
            // (0.45, 0.6) gives the point (245, 260).
            var centre = (corners[0] + corners[2]) / 2;
            var radius = (corners[2].X - corners[0].X) / 2;
            joystick.Follow(new Vector2(centre.X, centre.Y) + (deflection * radius));
        }
    }
}
