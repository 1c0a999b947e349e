/*
 * Builds the elevator's two dialogs in code and returns the component through which they are
 * driven. Build creates one canvas, has Panel lay out a titled box for each dialog, adds the
 * buttons and stores the references in an ElevatorView. Titles and messages are left empty and no
 * click is wired here: ElevatorViewController attaches the handlers when it starts and writes the
 * texts before it shows a panel.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The elevator's dialogs as panels in the lower middle of the screen, without a backdrop: while one is
/// open the visitor cannot walk but can still turn and look around.
/// </summary>
public static class ElevatorViewTemplate
{
    public const int SortingOrder = 140;
    public const string YesCaption = "Yes";
    public const string NoCaption = "No";
    public const string CancelCaption = "Cancel";

    public static readonly Vector2 Size = new(480, 200);

    public static ElevatorView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var canvas = factory.CreateCanvas(scene, nameof(ElevatorView), SortingOrder);
        var (entering, enteringTitle, enteringMessage) = Panel(factory, canvas.Transform, "Entering");
        var yes = factory.Button(entering.Transform, "Yes", YesCaption, new Vector2(140, factory.Theme.ControlHeight));
        var no = factory.Button(entering.Transform, "No", NoCaption, new Vector2(140, factory.Theme.ControlHeight), primary: false);
        var pad = factory.Theme.SpaceL;
        UiFactory.Anchor(yes.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad, pad));
        // No stands to the left of Yes, so its offset adds Yes's width and a gap to the margin.
        // The 140 must follow the width given to Yes above, or the two overlap or drift apart.
        UiFactory.Anchor(no.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad - 140 - factory.Theme.SpaceM, pad));

        var (waiting, waitingTitle, waitingMessage) = Panel(factory, canvas.Transform, "Waiting");
        var cancel = factory.Button(waiting.Transform, "Cancel", CancelCaption, new Vector2(140, factory.Theme.ControlHeight), primary: false);
        UiFactory.Anchor(cancel.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad, pad));

        // The view sits on the canvas object, not on a panel, so it stays active while the panels
        // are switched off.
        return canvas.SceneObject.AddComponent(new ElevatorView
        {
            EntringCanvas = entering,
            EntringYesButton = yes,
            EntringNoButton = no,
            EntringTitle = enteringTitle,
            EntringMessage = enteringMessage,
            WaitingCanvas = waiting,
            WaitingCancelButton = cancel,
            WaitingTitle = waitingTitle,
            WaitingMessage = waitingMessage,
        });
    }

    private static (CanvasGroup Group, Text Title, Text Message) Panel(UiFactory factory, Transform parent, string name)
    {
        var theme = factory.Theme;
        var panel = factory.Panel(parent, name, Size);
        panel.Color = theme.Surface;
        UiFactory.Anchor(panel.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceXl * 3));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var pad = theme.SpaceL;
        var title = factory.Label(panel.Transform, "Title", string.Empty, theme.TitleSize, TextAnchor.UpperLeft, FontStyle.Bold);
        // Spans the panel's top edge less a margin on each side: with a pad of 16, 480 - 32 = 448
        // wide.
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -pad), new Vector2(-2 * pad, theme.TitleSize * 1.4f));
        var message = factory.Label(panel.Transform, "Message", string.Empty, theme.BodySize, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        // The insets keep the message clear of the button row below and the title above; the 1.4
        // must match the title's height.
        message.RectTransform.Stretch(pad, theme.ControlHeight + pad + theme.SpaceS, pad, pad + (theme.TitleSize * 1.4f) + theme.SpaceS);
        // The message may carry a booth's title of any length, so the text shrinks to fit.
        message.ResizeTextForBestFit = true;
        message.ResizeTextMinSize = theme.CaptionSize - 2;
        message.ResizeTextMaxSize = theme.BodySize;
        group.Alpha = 0f;
        panel.SceneObject.SetActive(false);
        return (group, title, message);
    }
}
