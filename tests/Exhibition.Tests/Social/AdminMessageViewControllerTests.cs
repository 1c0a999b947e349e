/*
 * Checks how long an administrator's message stays on screen. The constructor loads the stage and
 * then resolves the controller from the scene container, so the tests talk to the instance the
 * stage uses. A test calls ShowMessage, moves the harness on with Wait, and reads text, alpha and
 * active state.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Social;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Social;

public sealed class AdminMessageViewControllerTests : IDisposable
{
    private readonly StageHarness harness = new();
    private readonly AdminMessageViewController view;

    public AdminMessageViewControllerTests()
    {
        harness.LoadStage();
        view = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<AdminMessageViewController>();
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_message_shows_for_its_duration_and_the_fades_then_goes()
    {
        Assert.False(view.SceneObject.ActiveSelf);

        view.ShowMessage("Doors close soon", 20);
        harness.Wait(0.35);
        Assert.Equal(("Doors close soon", 1f), (view.text.Content, view.canvasGroup.Alpha));
        harness.Wait(20);
        // At 20.35 s the object is still active; by 20.65 s it must be gone.
        Assert.True(view.SceneObject.ActiveSelf, "gone before its fade-out ended");
        harness.Wait(0.3);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_keeps_its_full_time()
    {
        view.ShowMessage("first", 20);
        harness.Wait(19.9);
        view.ShowMessage("second", 20);

        // The first one's fade-out and end would fall here.
        harness.Wait(1.5);
        // 21.4 s after the first message, when that one alone would already have gone.
        Assert.Equal(("second", 1f, true), (view.text.Content, view.canvasGroup.Alpha, view.SceneObject.ActiveSelf));
        harness.Wait(19.5);
        Assert.False(view.SceneObject.ActiveSelf);
    }
}
