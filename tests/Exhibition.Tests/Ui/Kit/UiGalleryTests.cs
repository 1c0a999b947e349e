/*
 * Runs each gallery showcase as a scene in a fresh world for sixty frames, then checks that
 * nothing logged an error and that the requested element is really on display. Show selects the
 * showcase by name and returns the gallery, which is then registered and loaded like any other
 * scene. An unknown name must be refused as soon as Show is called.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class UiGalleryTests
{
    [Theory]
    [InlineData(UiGallery.Slide)]
    [InlineData(UiGallery.Popup)]
    [InlineData(UiGallery.Loading)]
    [InlineData(UiGallery.Ok)]
    [InlineData(UiGallery.YesNo)]
    [InlineData(UiGallery.Tooltip)]
    [InlineData(UiGallery.Widgets)]
    [InlineData(UiGallery.Settings)]
    public void Each_showcase_builds_and_runs_without_errors(string showcase)
    {
        using var log = Log.Capture();
        var world = new World();
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        var gallery = new UiGallery(new UiFactory(), agent).Show(showcase);
        world.Scenes.Register(gallery);

        world.Scenes.LoadSceneAsync(UiGallery.SceneName);
        world.StepFrames(60, 1f / 60f);

        Assert.Empty(log.Messages(LogLevel.Error));
        var center = gallery.Center!;
        // A pooled notification on display is missing from its pool, so one slide leaves PoolSize
        // - 1 and two popups leave PoolSize - 2. Settings falls to the last arm, so a showcase
        // added to the test data needs its own arm or it will be judged by the
        // ResolutionController check.
        var shown = showcase switch
        {
            UiGallery.Slide => center.slidePool.PooledCount == NotifcationController.PoolSize - 1,
            UiGallery.Popup => center.popupPool.PooledCount == NotifcationController.PoolSize - 2,
            UiGallery.Loading => center.blocker.SceneObject.ActiveSelf,
            UiGallery.Ok => center.okInstance.window.IsOpen,
            UiGallery.YesNo => center.yesNoInstance.window.IsOpen,
            UiGallery.Tooltip => center.tooltipInstance.animator.CurrentState == PanelAnimator.In,
            UiGallery.Widgets => world.Scenes.ActiveScene!.FindComponent<HorizontalSelector>() is not null && world.Scenes.ActiveScene.FindComponent<ToggleGroupView>() is not null,
            _ => world.Scenes.ActiveScene!.FindComponent<ResolutionController>() is not null,
        };
        Assert.True(shown, showcase + " is shown");
    }

    [Fact]
    public void An_unknown_showcase_is_refused_with_the_list()
    {
        var world = new World();
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));

        var error = Assert.Throws<ArgumentException>(() => new UiGallery(new UiFactory(), agent).Show("carousel"));

        // The message must name the valid showcases; only the start of that list is compared, so
        // later entries can change freely.
        Assert.Contains("slide, popup", error.Message, StringComparison.Ordinal);
    }
}
