/*
 * Exercises the notification center from request to cleanup: slide, popup and loading views taken
 * from pools, two reusable question windows, and a tooltip. A fixture supplies the world, a 960 ×
 * 540 screen, a pointer and a clock that tests advance by waiting. Pooled notices close first and
 * go back to their pool about a second later, so tests check both moments separately. Small
 * helpers at the end find the active views, make a plain box to position and compute where to
 * click.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class NotifcationControllerTests
{
    private readonly NotificationCenterFixture fixture = new();

    private NotifcationController Center => fixture.Controller;

    /// <summary>
    /// Plain sides move the centre in by half the view plus the whole offset: 150 + 15 = 165 from
    /// the right. Corners use half of view and offset together, with the fraction cut off: (300 +
    /// 15) / 2 = 157.5 becomes 157, and (100 + 15) / 2 = 57.5 becomes 57.
    /// </summary>
    public static TheoryData<ViewSide, float, float> Placements => new()
    {
        // 960 × 540 screen, a 300 × 100 view, offset 15.
        { ViewSide.Top, 480, 540 - 65 },
        { ViewSide.Bottom, 480, 65 },
        { ViewSide.Left, 165, 270 },
        { ViewSide.Right, 960 - 165, 270 },
        { ViewSide.Middle, 480, 270 },
        { ViewSide.TopRight, 960 - 157, 540 - 57 },
        { ViewSide.BottomLeft, 157, 57 },
        { ViewSide.TopLeft, 157, 540 - 57 },
        { ViewSide.BottomRight, 960 - 157, 57 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Position_puts_the_view_at_the_anchor_plus_the_displacement(ViewSide side, float x, float y)
    {
        var view = Box(300, 100);

        Center.Position(view, side, 15);

        Assert.Equal(new Vector3(x, y, 0), view.Position);
    }

    [Fact]
    public void Position_truncates_halves_and_odd_screen_sizes()
    {
        fixture.World.Display.SetResolution(1365, 719, false);
        fixture.Step();
        var view = Box(301, 101);

        // The corner distances are (301 + 15.5) / 2 = 158.25 and (101 + 15.5) / 2 = 58.25, cut to
        // 158 and 58.
        Center.Position(view, ViewSide.TopRight, 15.5f);
        Assert.Equal(new Vector3(1365 - 158, 719 - 58, 0), view.Position);

        // The centre of 1365 is 682.5, cut to 682, and the distance from the top is 50.5 + 0.9 =
        // 51.4, cut to 51.
        Center.Position(view, ViewSide.Top, 0.9f);
        Assert.Equal(new Vector3(682, 719 - 51, 0), view.Position);
    }

    [Fact]
    public void A_side_outside_the_nine_and_the_offset_of_the_middle_leave_the_view_alone()
    {
        var view = Box(300, 100);
        // The large offset would push the view off the screen if the middle took any notice of it.
        Center.Position(view, ViewSide.Middle, 500);
        Assert.Equal(new Vector3(480, 270, 0), view.Position);

        // The value 9 lies just past the nine sides, and the view stays where the previous call
        // put it.
        Center.Position(view, (ViewSide)9, 15);

        Assert.Equal(new Vector3(480, 270, 0), view.Position);
    }

    [Fact]
    public void On_a_scaled_canvas_the_view_is_measured_in_pixels()
    {
        fixture.World.Display.SetResolution(1920, 1080, false);
        fixture.Step();
        var view = Box(300, 100);

        Center.Position(view, ViewSide.TopRight, 15);

        // The canvas draws 1.5 pixels per unit at 1080 lines: the view is 450 × 150 pixels.
        Assert.Equal(1920 - 232, view.Position.X, 3);
        Assert.Equal(1080 - 82, view.Position.Y, 3);
    }

    [Fact]
    public void Start_builds_ten_views_of_each_kind_the_two_windows_and_the_tooltip_and_hides_the_blocker()
    {
        Assert.Equal(NotifcationController.PoolSize, Center.slidePool.PooledCount);
        Assert.Equal(NotifcationController.PoolSize, Center.popupPool.PooledCount);
        Assert.Equal(NotifcationController.PoolSize, Center.loadingPool.PooledCount);
        Assert.Equal(
            [NotifcationController.SlidePoolName, NotifcationController.PopupPoolName, NotifcationController.LoadingPoolName],
            new[] { Center.slidePool, Center.popupPool, (Engine.Objects.Component)Center.loadingPool }.Select(p => p.Name));
        // The pools hang directly under the center, so a search through its children also reaches
        // the pooled views.
        Assert.All(new[] { Center.slidePool.Transform, Center.popupPool.Transform, Center.loadingPool.Transform }, t => Assert.Same(Center.Transform, t.Parent));
        Assert.False(Center.blocker.SceneObject.ActiveSelf);
        Assert.False(Center.okInstance.window.IsOpen);
        Assert.False(Center.yesNoInstance.window.IsOpen);
        Assert.Equal(new Vector3(480, 270, 0), Center.okInstance.rectTransform.Position);
        Assert.NotNull(Center.tooltipInstance);
    }

    [Fact]
    public void A_slide_notification_closes_itself_after_its_duration_and_is_back_in_its_pool_a_second_later()
    {
        Center.ShowNotifcation("Meeting scheduled", "Your meeting starts at ten", 3);
        var view = Assert.Single(ActiveViews<SlideNotificationView>());
        var panel = view.notification;

        Assert.Equal("Meeting scheduled", panel.titleText!.Content);
        Assert.Equal("Your meeting starts at ten", panel.descriptionText!.Content);
        Assert.Equal(("Meeting scheduled", "Your meeting starts at ten", 3f), (panel.title, panel.description, panel.timer));
        Assert.Equal(NotifcationController.PoolSize - 1, Center.slidePool.PooledCount);

        // The waits straddle two deadlines. At 2.95 and 3.05 seconds they bracket the closing
        // after 3, and at 3.95 and 4.05 they bracket the return to the pool a second later.
        fixture.Wait(2.95);
        Assert.True(panel.IsOpen);
        fixture.Wait(0.1);
        Assert.False(panel.IsOpen);
        Assert.True(view.SceneObject.ActiveSelf);

        fixture.Wait(0.9);
        Assert.True(view.SceneObject.ActiveSelf);
        fixture.Wait(0.1);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(NotifcationController.PoolSize, Center.slidePool.PooledCount);

        Center.ShowNotifcation("Chat Request", "Someone wants to talk", 3);
        // The pool holds ten views, yet the one just returned comes out again, so the last one in
        // is the first one out. It must open afresh although its previous use ended closed.
        Assert.Same(view, Assert.Single(ActiveViews<SlideNotificationView>()));
        Assert.True(view.notification.IsOpen);
    }

    [Fact]
    public void A_slide_notification_stands_below_the_top_right_corner_on_top_of_the_others()
    {
        Center.ShowNotifcation("First", "one", 3);
        Center.ShowNotifcation("Second", "two", 3);
        var views = ActiveViews<SlideNotificationView>();

        var newest = views.Single(v => v.notification.title == "Second");
        var size = NotificationTemplates.SlideSize;
        // This is the top right placement with an offset of 15, lowered by another 150 pixels; y
        // grows upwards, so that is a subtraction.
        var expected = new Vector3(960 - ((int)(size.X + 15) / 2), 540 - ((int)(size.Y + 15) / 2) - 150, 0);
        Assert.Equal(expected, newest.rectTransform.Position);
        // The last sibling is drawn over the earlier ones. That matters because notifications do
        // not stack: they share one position, and the newest covers the rest.
        Assert.Equal(newest.Transform.Parent!.ChildCount - 1, newest.Transform.GetSiblingIndex());
        Assert.All(views, v => Assert.Equal(expected, v.rectTransform.Position));
    }

    [Fact]
    public void Arabic_texts_are_shaped_for_display_while_the_panel_keeps_what_was_asked()
    {
        const string Message = "مرحبا بك";
        Center.ShowNotifcation("Chat Request", Message, 3);
        var panel = Assert.Single(ActiveViews<SlideNotificationView>()).notification;

        Assert.Equal(Message, panel.description);
        Assert.True(panel.descriptionText!.IsRightToLeft);
        // The panel keeps the text as requested, and only the text component gets the shaped form.
        // Direction is decided per text, so the Latin title stays left to right.
        Assert.Equal(ArabicFix.Fix(Message), panel.descriptionText.Content);
        Assert.NotEqual(Message, panel.descriptionText.Content);
        Assert.False(panel.titleText!.IsRightToLeft);
    }

    [Fact]
    public void Eleven_notifications_at_once_make_one_more_view_that_stays_pooled()
    {
        // One request more than the pool holds, so the last has to create a view instead of
        // failing or taking one in use.
        for (var i = 0; i < 11; i++)
        {
            Center.ShowNotifcation("Alert " + i, "text", 3);
        }

        var views = ActiveViews<SlideNotificationView>();
        Assert.Equal(11, views.Distinct().Count());
        Assert.Equal(0, Center.slidePool.PooledCount);

        // Three seconds of display plus one second of closing, with a small margin. The extra view
        // is then kept, which leaves the pool at eleven.
        fixture.Wait(4.1);

        Assert.Equal(11, Center.slidePool.PooledCount);
        Assert.Equal(11, Center.slidePool.Transform.ChildCount);
    }

    [Fact]
    public void A_popup_sets_only_its_description_and_keeps_its_size_for_a_font_size_of_zero()
    {
        var first = Pop(() => Center.ShowPopupNotification("Welcome", ViewSide.Top, 5, 0));
        var text = first.notification.descriptionText!;
        var size = text.FontSize;
        // A popup request does not write the title. This marker shows below that a reused view
        // still carries what was there before.
        first.notification.titleText!.Content = "left over";

        Assert.Equal("Welcome", text.Content);
        Assert.Equal("Welcome", first.notification.description);
        Assert.Equal(size, text.FontSize);
        Assert.Equal(new Vector3(480, 540 - (int)((NotificationTemplates.PopupSize.Y * 0.5f) + 15), 0), first.rectTransform.Position);

        // Five seconds of display and one of closing, so the view is pooled again and the next
        // popup receives the same one.
        fixture.Wait(6.1);
        var again = Pop(() => Center.ShowPopupNotification("email or password is incorrect please try again", ViewSide.Bottom, 3, 30));

        Assert.Same(first, again);
        Assert.Equal("left over", again.notification.titleText!.Content);
        Assert.Equal(30, again.notification.descriptionText!.FontSize);
    }

    [Fact]
    public void A_loading_notice_blocks_input_until_its_close_action_and_returns_to_its_pool_a_second_later()
    {
        var close = Center.ShowLoadingNotifiction("Requesting", ViewSide.Bottom);
        var view = Assert.Single(ActiveViews<LoadingNotificationView>());

        Assert.True(Center.blocker.SceneObject.ActiveSelf);
        Assert.Equal("Requesting", view.notification.descriptionText!.Content);
        Assert.False(view.notification.enableTimer);
        // With its timer off the notice has no deadline of its own; only the returned action ends
        // it.
        fixture.Wait(30);
        Assert.True(view.notification.IsOpen);

        // Input is released as soon as the action runs, while the view itself leaves about a
        // second later.
        close();
        Assert.False(Center.blocker.SceneObject.ActiveSelf);
        Assert.False(view.notification.IsOpen);
        fixture.Wait(0.95);
        Assert.True(view.SceneObject.ActiveSelf);
        fixture.Wait(0.1);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(NotifcationController.PoolSize, Center.loadingPool.PooledCount);
    }

    [Fact]
    public void The_blocker_is_one_switch_and_a_close_action_counts_once()
    {
        var first = Center.ShowLoadingNotifiction("connect_to_server", ViewSide.Middle);
        var second = Center.ShowLoadingNotifiction("checking floor ..", ViewSide.Bottom);

        // The blocker does not count open notices: closing the first one hides it although the
        // second is still showing.
        first();
        Assert.False(Center.blocker.SceneObject.ActiveSelf);
        Assert.Single(ActiveViews<LoadingNotificationView>(), v => v.notification.IsOpen);

        var third = Center.ShowLoadingNotifiction("Loading ..", ViewSide.Middle);
        // Calling a spent close action again must do nothing. Otherwise it would hide the blocker
        // that the third notice has just switched on.
        first();
        Assert.True(Center.blocker.SceneObject.ActiveSelf);
        fixture.Wait(1.1);

        second();
        third();
        fixture.Wait(1.1);
        // Three closed notices and one repeated call must still leave exactly ten views, so none
        // is lost or returned twice.
        Assert.Equal(NotifcationController.PoolSize, Center.loadingPool.PooledCount);
        Assert.Equal(NotifcationController.PoolSize, Center.loadingPool.Transform.ChildCount);
    }

    [Fact]
    public void The_ok_window_opens_after_a_short_delay_and_the_newest_request_owns_it()
    {
        var confirmed = new List<string>();
        Center.OpenOkNotification("First", "first text", () => confirmed.Add("first"));
        // This wait is shorter than the opening delay, so the second request arrives while the
        // first is still pending and replaces its text and action.
        fixture.Wait(0.02);
        Center.OpenOkNotification("Floor is full", "We are sorry but the floor is full, try again after few minutes", () => confirmed.Add("second"));
        var window = Center.okInstance.window;
        Assert.False(window.IsOpen);

        fixture.Wait(0.1);
        Assert.True(window.IsOpen);
        Assert.Equal("Floor is full", window.titleText!.Content);
        Assert.Equal("We are sorry but the floor is full, try again after few minutes", window.descriptionText!.Content);
        // This window has a single button, so there is no cancel button to press.
        Assert.Null(window.cancelButton);

        // Gives the opening animation time to finish before the button is clicked.
        fixture.Wait(0.5);
        fixture.Click(Centre(window.confirmButton!.RectTransform));

        Assert.Equal(["second"], confirmed);
        fixture.Wait(0.5);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ok_window_with_no_action_just_closes()
    {
        // A null action is allowed: the confirm button then only closes the window.
        Center.OpenOkNotification("Error", "connection lost", null);
        fixture.Wait(0.5);

        fixture.Click(Centre(Center.okInstance.window.confirmButton!.RectTransform));

        Assert.False(Center.okInstance.window.IsOpen);
    }

    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    public void The_yes_no_window_opens_at_once_and_runs_the_action_of_the_pressed_button(bool confirm, string expected)
    {
        var pressed = new List<string>();
        // The same window serves both requests, so the second has to remove the actions of the
        // first. Leftover listeners would show up as stale entries in the list.
        Center.OpenYesNoNotification("Elevator", "Go up?", () => pressed.Add("stale yes"), () => pressed.Add("stale no"));
        Center.OpenYesNoNotification("Logout !", "Are you sure you want to logout ? click on Got it to logout.", () => pressed.Add("yes"), () => pressed.Add("no"));
        var window = Center.yesNoInstance.window;
        Assert.True(window.IsOpen);
        Assert.Equal("Logout !", window.titleText!.Content);

        fixture.Wait(0.5);
        fixture.Click(Centre((confirm ? window.confirmButton! : window.cancelButton!).RectTransform));

        // The action runs and the window counts as closed right at the click, without waiting for
        // its fade.
        Assert.Equal([expected], pressed);
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void Cancelling_a_yes_no_window_without_a_cancel_action_runs_nothing()
    {
        var confirmed = 0;
        Center.OpenYesNoNotification("Logout !", "Sure?", () => confirmed++, null);
        fixture.Wait(0.5);

        // A null cancel action is allowed, and pressing cancel must not fall through to the
        // confirm action.
        fixture.Click(Centre(Center.yesNoInstance.window.cancelButton!.RectTransform));

        Assert.Equal(0, confirmed);
        Assert.False(Center.yesNoInstance.window.IsOpen);
    }

    [Fact]
    public void Closing_all_windows_leaves_an_open_loading_notice_and_its_blocker()
    {
        var close = Center.ShowLoadingNotifiction("Requesting", ViewSide.Bottom);
        Center.OpenYesNoNotification("a", "b", null, null);
        Center.OpenOkNotification("c", "d", null);
        // The OK window opens only after its short delay, so this wait makes sure both windows are
        // open before they are closed.
        fixture.Wait(0.1);

        Center.CloseAllWondows();
        fixture.Wait(0.5);

        Assert.False(Center.okInstance.window.IsOpen);
        Assert.False(Center.yesNoInstance.window.IsOpen);
        // A loading notice is not a window: whoever opened it keeps the close action, so both it
        // and its blocker stay until that is called.
        Assert.True(Center.blocker.SceneObject.ActiveSelf);
        Assert.True(Assert.Single(ActiveViews<LoadingNotificationView>()).notification.IsOpen);
        close();
    }

    [Fact]
    public void A_tooltip_appears_where_the_pointer_was_and_stays_there_until_stopped()
    {
        fixture.Pointer.Position = new Vector2(300, 200);
        fixture.Input.MovePointer(new Vector2(300, 200));
        var tooltip = Center.tooltipInstance;

        Center.StartTooltip("Avatar", 32);
        fixture.Wait(0.5);

        Assert.Equal("Avatar", tooltip.description.Content);
        Assert.Equal(32, tooltip.description.FontSize);
        // Following the pointer ends once the tooltip is placed, which is why moving the pointer
        // further down does not shift it.
        Assert.False(tooltip.manager.allowUpdating);
        Assert.Equal(PanelAnimator.In, tooltip.animator.CurrentState);
        var group = tooltip.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha, 3);
        var corners = tooltip.manager.SceneObject.GetRectTransform()!.GetWorldCorners();
        // Corner 1 is taken as the upper left one, so if it lies right of and below the pointer,
        // the whole tooltip does.
        Assert.True(corners[1].X > 300 && corners[1].Y < 200, "the tooltip stands below and right of the pointer");

        fixture.Input.MovePointer(new Vector2(700, 400));
        fixture.Wait(0.2);
        Assert.Equal(corners[1], tooltip.manager.SceneObject.GetRectTransform()!.GetWorldCorners()[1]);

        Center.StopTooltip();
        fixture.Wait(0.5);
        Assert.Equal(PanelAnimator.Out, tooltip.animator.CurrentState);
        Assert.Equal(0f, group.Alpha, 3);
        // Stopping only fades the tooltip out. Its object stays active at zero opacity, ready for
        // the next start.
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.False(tooltip.manager.allowUpdating);
    }

    [Fact]
    public void A_tooltip_near_the_screen_edge_stays_on_screen()
    {
        // The pointer is 5 pixels from the right and bottom edges, so the usual place below and
        // right of it would leave the screen on both axes.
        fixture.Pointer.Position = new Vector2(955, 5);

        Center.StartTooltip("A long hint about the booth", 22);
        fixture.Step(2);

        var corners = Center.tooltipInstance.manager.SceneObject.GetRectTransform()!.GetWorldCorners();
        Assert.InRange(corners[0].X, 0, 960);
        // Corners 0 and 2 are opposite each other, so together they bound the width. The extra
        // 0.01 allows for rounding.
        Assert.InRange(corners[2].X, 0, 960.01f);
        Assert.InRange(corners[0].Y, -0.01f, 540);
    }

    [Fact]
    public void Clicking_a_slide_notification_raises_its_click_event()
    {
        var clicks = 0;
        var click = Center.ShowNotifcation("Chat Request", "Ali wants to chat", 3);
        // The request returns the click event of the view it has just shown, so a caller can
        // subscribe after showing it.
        click.PointerClick += _ => clicks++;
        fixture.Wait(0.5);

        fixture.Click(Centre(Assert.Single(ActiveViews<SlideNotificationView>()).rectTransform));

        Assert.Equal(1, clicks);
    }

    private static Vector2 Centre(RectTransform rect)
    {
        // Corners 0 and 2 are diagonal, so their average is the middle, whatever the pivot.
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private RectTransform Box(float width, float height)
    {
        var box = Center.SceneObject.CreateChild("Box").GetRectTransform()!;
        box.SizeDelta = new Vector2(width, height);
        return box;
    }

    /// <summary>
    /// The click event sits on the same object as the popup view, which is how the view is found
    /// from what the request returns.
    /// </summary>
    private PopupNotificationView Pop(Func<UIClickEvent> show) => show().SceneObject.GetComponent<PopupNotificationView>()!;

    private List<T> ActiveViews<T>()
        where T : Engine.Objects.Component =>
        Center.SceneObject.GetComponentsInChildren<T>().Where(v => v.SceneObject.ActiveInHierarchy).ToList();
}
