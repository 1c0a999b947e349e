/*
 * Tests the black screen cover that fades in, shows a loading notice once fully opaque, and fades
 * out again. The cover reaches the notification center through a shared wrapper that the
 * constructor fills before creating it. Tests start a fade, advance the fixture's clock, then read
 * the cover's opacity and the number of open loading notices.
 */
using Exhibition.App;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class FadeControllerTests
{
    private readonly NotificationCenterFixture fixture = new();
    private readonly Wrapper<NotifcationController> wrapper = new();
    private readonly FadeController fade;

    public FadeControllerTests()
    {
        wrapper.value = fixture.Controller;
        fade = ScreenServiceTemplates.CreateFadeController(fixture.World, new UiFactory(), wrapper);
        fixture.Step();
    }

    private float Alpha => fade.fadeImage.Color.A;

    /// <summary>
    /// Counts by the open state, because a closed notice stays out of its pool for another second
    /// while it disappears.
    /// </summary>
    private int OpenLoadingNotices => fixture.Controller.SceneObject.GetComponentsInChildren<LoadingNotificationView>().Count(v => v.notification.IsOpen);

    [Fact]
    public void The_cover_starts_transparent_and_black()
    {
        Assert.Equal(0f, Alpha);
        Assert.Equal((0f, 0f, 0f), (fade.fadeImage.Color.R, fade.fadeImage.Color.G, fade.fadeImage.Color.B));
        Assert.False(fade.fade);
        Assert.False(fade.fadeImage.RaycastTarget);
    }

    [Fact]
    public void Covering_takes_0_8_seconds_and_then_shows_the_loading_notice()
    {
        fade.FadeIn();
        Assert.True(fade.fade);

        // Half of the 0.8 seconds should give about half opacity; the range leaves room for frame
        // steps and easing.
        fixture.Wait(0.4);
        Assert.InRange(Alpha, 0.4f, 0.6f);
        Assert.Equal(0, OpenLoadingNotices);

        // The total is now 0.85 seconds, just past the end of the fade, so the notice has had time
        // to appear.
        fixture.Wait(0.45);
        Assert.Equal(1f, Alpha);
        Assert.Equal(1, OpenLoadingNotices);
        var notice = fixture.Controller.SceneObject.GetComponentsInChildren<LoadingNotificationView>().Single(v => v.notification.IsOpen);
        Assert.Equal(FadeController.LoadingText, notice.notification.description);
        Assert.NotNull(fade.DismissLoading);
        Assert.True(fixture.Controller.blocker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Uncovering_while_covering_reverses_from_the_current_opacity_without_a_notice()
    {
        fade.FadeIn();
        fixture.Wait(0.4);
        var reached = Alpha;

        fade.FadeOut();
        fixture.Step();
        // One frame after the reversal the opacity may be only slightly lower. A fade that
        // restarted from full opacity would fall outside this range.
        Assert.InRange(Alpha, reached - 0.1f, reached);
        Assert.False(fade.fade);

        // Two seconds outlast the interrupted cover, so a notice still pending from it would have
        // appeared by now.
        fixture.Wait(2);
        Assert.Equal(0f, Alpha);
        Assert.Equal(0, OpenLoadingNotices);
        Assert.False(fixture.Controller.blocker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Uncovering_after_covering_closes_the_notice_and_its_view_returns_a_second_later()
    {
        fade.FadeIn();
        fixture.Wait(1);
        Assert.Equal(NotifcationController.PoolSize - 1, fixture.Controller.loadingPool.PooledCount);

        fade.FadeOut();
        // Closing the notice and hiding the blocker happen within the call; only the return of the
        // view to its pool and the fade itself need time.
        Assert.Null(fade.DismissLoading);
        Assert.Equal(0, OpenLoadingNotices);
        Assert.False(fixture.Controller.blocker.SceneObject.ActiveSelf);
        fixture.Wait(1.05);

        Assert.Equal(NotifcationController.PoolSize, fixture.Controller.loadingPool.PooledCount);
        fixture.Wait(1);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void A_second_cover_without_an_uncover_keeps_one_notice_open()
    {
        fade.FadeIn();
        fixture.Wait(1);
        fade.FadeIn();
        fixture.Wait(1);

        Assert.Equal(1, OpenLoadingNotices);
        // A single uncover must close everything, so a second notice opened by the repeated cover
        // would be left behind here.
        fade.FadeOut();
        Assert.Equal(0, OpenLoadingNotices);
    }

    [Fact]
    public void Without_a_notification_center_the_cover_still_works()
    {
        // Only the wrapper is emptied. The center still exists in the fixture, so open notices can
        // be counted as usual.
        wrapper.value = null;

        fade.FadeIn();
        fixture.Wait(1);
        fade.FadeOut();
        fixture.Wait(1);

        Assert.Equal(0f, Alpha);
        Assert.Equal(0, OpenLoadingNotices);
    }
}
