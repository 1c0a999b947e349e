/*
 * Checks how the event system picks a target for the pointer, which events it sends and in what
 * order, and how selection moves by click and keyboard. Pointer tests place Target boxes whose
 * Recorder components write to one shared list, so the list shows the order of events across
 * objects as well as on a single one. Keyboard and selection tests use real Button controls and
 * read CurrentSelected or count clicks. Screen coordinates start at the lower left with y pointing
 * up, and later siblings lie above earlier ones.
 */
using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class EventSystemTests
{
    /// <summary>
    /// The squares overlap from 150 to 300. At (200, 200) the pointer is still inside the bottom
    /// one, yet that one gets its exit because the top one now covers it.
    /// </summary>
    [Fact]
    public void Only_the_topmost_target_gets_enter_click_and_exit()
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        Target(ui, "bottom", 100, 100, 200, 200, log);
        Target(ui, "top", 150, 150, 200, 200, log);

        ui.MoveTo(120, 120);
        ui.Click(200, 200);
        ui.MoveTo(500, 500);

        Assert.Equal(
            ["bottom:enter", "bottom:exit", "top:enter", "top:down", "top:up", "top:click", "top:exit"],
            log);
    }

    [Theory]
    [InlineData("group lets the pointer through", "bottom:click")]
    [InlineData("not a raycast target", "bottom:click")]
    [InlineData("non-interactable button", "")]
    public void What_lies_over_a_target_decides_who_gets_the_click(string cover, string expected)
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        Target(ui, "bottom", 100, 100, 200, 200, log);
        var top = ui.Box<Image>("cover", 100, 100, 200, 200);
        switch (cover)
        {
            case "group lets the pointer through":
                top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "not a raycast target":
                top.RaycastTarget = false;
                break;
            // The button ignores the click, but its Image still stops the ray, so the target below
            // gets nothing either.
            default:
                var button = top.SceneObject.AddComponent<Button>();
                button.Interactable = false;
                button.OnClick.AddListener(() => log.Add("cover:click"));
                break;
        }

        ui.Click(150, 150);

        // Only clicks are compared, since enter, down and up are logged too; joining turns an
        // empty result into the empty string of the last case.
        Assert.Equal(expected, string.Join(",", log.Where(e => e.EndsWith(":click", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_button_behind_a_group_that_is_not_interactable_does_nothing()
    {
        var ui = new UiTestWorld();
        var panel = ui.Box("panel", 0, 0, 400, 400);
        // Set on the panel, not on the button: the button has to take the state from its ancestor
        // and report itself as Disabled.
        panel.AddComponent<CanvasGroup>().Interactable = false;
        var button = ui.Box<Image>("button", 10, 10, 100, 50, panel.Transform).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(50, 30);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    /// <summary>
    /// The two children cover the parent completely, so it is entered only through them. Going from
    /// left to right stays inside the parent, which therefore gets neither an exit nor a second
    /// enter. The child's enter comes before the parent's.
    /// </summary>
    [Fact]
    public void Moving_between_children_keeps_the_parent_entered()
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        var parent = Target(ui, "parent", 0, 0, 400, 200, log);
        Target(ui, "left", 0, 0, 200, 200, log, parent.Transform);
        Target(ui, "right", 200, 0, 200, 200, log, parent.Transform);

        ui.MoveTo(100, 100);
        ui.MoveTo(300, 100);

        Assert.Equal(["left:enter", "parent:enter", "left:exit", "right:enter"], log);
    }

    [Fact]
    public void Dragging_past_the_threshold_is_not_a_click()
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        Target(ui, "target", 0, 0, 400, 400, log);

        ui.MoveTo(100, 100);
        ui.Press();
        // Four pixels from the press is still below the threshold and logs nothing. The next move,
        // 30 pixels away, logs both begin-drag and the first drag.
        ui.MoveTo(104, 100);
        ui.MoveTo(130, 100);
        ui.MoveTo(140, 100);
        ui.Release();

        // The target handles both press and drag, so it gets its pointer-up at the release, but no click.
        Assert.Equal(["target:enter", "target:down", "target:begin-drag", "target:drag", "target:drag", "target:up", "target:end-drag"], log);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top()
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        // The popup's sorting order has to decide, because both targets cover the same area.
        var popup = ui.CreateCanvas("Popup", sortingOrder: 10);
        Target(ui, "below", 0, 0, 300, 300, log);
        Target(ui, "popup", 0, 0, 300, 300, log, popup.Transform);

        ui.Click(50, 50);

        Assert.Contains("popup:click", log);
        Assert.DoesNotContain("below:click", log);
    }

    [Fact]
    public void A_mask_hides_its_children_from_the_pointer_outside_its_area()
    {
        var ui = new UiTestWorld();
        var log = new List<string>();
        var viewport = ui.Box("viewport", 0, 0, 100, 100);
        viewport.AddComponent<RectMask2D>();
        // The content reaches 200 units past the viewport's right edge, so x = 250 is inside its
        // own rectangle but outside the mask. The log stays wholly empty there: not even an enter
        // is sent.
        Target(ui, "content", 0, 0, 300, 100, log, viewport.Transform);

        ui.Click(250, 50);
        Assert.Empty(log);

        ui.Click(50, 50);
        Assert.Contains("content:click", log);
    }

    [Fact]
    public void Clicking_a_control_selects_it_and_clicking_elsewhere_deselects()
    {
        var ui = new UiTestWorld();
        var button = ui.Box<Image>("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        // An Image with no control on it, so clicking it hits something that cannot be selected,
        // and the selection is cleared.
        ui.Box<Image>("background", 500, 0, 100, 100);

        ui.Click(50, 50);
        Assert.Same(button.SceneObject, ui.EventSystem.CurrentSelected);

        ui.Click(550, 50);
        Assert.Null(ui.EventSystem.CurrentSelected);
    }

    [Fact]
    public void Return_submits_the_selected_button()
    {
        var ui = new UiTestWorld();
        var button = ui.Box<Image>("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Submit goes to the selected object; the pointer is not used in this test.
        button.Select();

        ui.Tap(Key.Enter);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reading order is top row first, then left to right. The controls are created in a different
    /// order, so following creation order would fail.
    /// </summary>
    [Fact]
    public void Tab_moves_the_selection_in_reading_order_and_wraps()
    {
        var ui = new UiTestWorld();
        var lowerRight = Control(ui, "lower right", 300, 100);
        var upperLeft = Control(ui, "upper left", 100, 400);
        var lowerLeft = Control(ui, "lower left", 100, 100);
        var upperRight = Control(ui, "upper right", 300, 400);
        var disabled = Control(ui, "disabled", 200, 250);
        // Lies between the two rows, so Tab would stop here on its way from upper right to lower
        // left if disabled controls were not skipped.
        disabled.Interactable = false;
        upperLeft.Select();

        var visited = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            ui.Tap(Key.Tab);
            visited.Add(ui.EventSystem.CurrentSelected!.Name);
        }

        // Shift stays held for the rest of the test; going backwards from the first control wraps
        // round to the last one.
        ui.Input.Hold(Key.LeftShift);
        ui.Tap(Key.Tab);
        visited.Add(ui.EventSystem.CurrentSelected!.Name);

        Assert.Equal(["upper right", "lower left", "lower right", "upper left", "lower right"], visited);
        // The discard only counts these locals as used; the check goes by object names.
        _ = (lowerRight, upperRight, lowerLeft);
    }

    [Fact]
    public void World_space_canvases_are_hit_through_their_camera_but_are_not_overlay()
    {
        var ui = new UiTestWorld();
        var cameraObject = ui.World.CreatePersistentObject("camera");
        // The board is given no camera here, so the tag is what lets it be found.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        var board = ui.CreateCanvas("Board");
        board.RenderMode = RenderMode.WorldSpace;
        board.RectTransform.SizeDelta = new Vector2(200, 100);
        board.RectTransform.Position = new Vector3(0, 0, 10);
        // Shrinks the 200 × 100 board to 2 × 1 world units, ten units along z.
        board.RectTransform.LocalScale = new Vector3(0.01f);
        var log = new List<string>();
        var entry = Target(ui, "entry", 0, 0, 200, 100, log, board.Transform);

        ui.Click(480, 270);

        Assert.Contains("entry:click", log);
        // The raycast below finds the entry at this same point, so the answer is no only because
        // the hit is on a world-space canvas.
        Assert.False(ui.EventSystem.IsPointerOverUIObject(new Vector2(480, 270)));
        var hits = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(new Vector2(480, 270), hits);
        Assert.Equal(entry, hits.Single().SceneObject);
        Assert.Equal(9.7f, hits[0].Distance, 2); // from the near plane at 0.3

        // Covers x 400 to 600 and y 200 to 400 on the overlay canvas, which includes the tested
        // point.
        ui.Box<Image>("overlay panel", 400, 200, 200, 200);
        Assert.True(ui.EventSystem.IsPointerOverUIObject(new Vector2(480, 270)));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var ui = new UiTestWorld();
        var button = ui.Box<Image>("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var later = 0;
        // Added before the counting listener, so the count shows that one listener's exception
        // does not stop those after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => later++);
        // Capture has to begin before the click, or the error entry would be missed.
        using var log = Logging.Log.Capture();

        ui.Click(50, 50);

        Assert.Equal(1, later);
        Assert.Contains(log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// An 80 × 40 button with its lower-left corner at (x, y); the Image gives it something to draw
    /// and hit.
    /// </summary>
    private static Selectable Control(UiTestWorld ui, string name, float x, float y)
    {
        var image = ui.Box<Image>(name, x, y, 80, 40);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Adds an Image so that rays can hit the box and a Recorder that writes to the caller's list.
    /// The name becomes the prefix of the log entries. With no parent given, the box goes where
    /// UiTestWorld puts it by default.
    /// </summary>
    private static SceneObject Target(UiTestWorld ui, string name, float x, float y, float width, float height, List<string> log, Transform? parent = null)
    {
        var box = ui.Box(name, x, y, width, height, parent);
        box.AddComponent<Image>();
        box.AddComponent(new Recorder(log));
        return box;
    }

    /// <summary>
    /// Implements the pointer and drag handlers together, so an object carrying it can take a press
    /// as well as a drag. Expected logs depend on the exact "name:event" format.
    /// </summary>
    private sealed class Recorder(List<string> log) : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => log.Add(Name + ":enter");

        public void OnPointerExit(PointerEventData eventData) => log.Add(Name + ":exit");

        public void OnPointerDown(PointerEventData eventData) => log.Add(Name + ":down");

        public void OnPointerUp(PointerEventData eventData) => log.Add(Name + ":up");

        public void OnPointerClick(PointerEventData eventData) => log.Add(Name + ":click");

        public void OnBeginDrag(PointerEventData eventData) => log.Add(Name + ":begin-drag");

        public void OnDrag(PointerEventData eventData) => log.Add(Name + ":drag");

        public void OnEndDrag(PointerEventData eventData) => log.Add(Name + ":end-drag");
    }
}
