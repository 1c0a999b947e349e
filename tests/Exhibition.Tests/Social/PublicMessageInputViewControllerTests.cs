/*
 * Checks the public message input: its slide in and out, its focus, and how it shares the walking
 * keys with the business card. xUnit builds a new instance for each test, so the constructor gives
 * each one a fresh stage and Dispose ends it. ShowHideView is a toggle, which makes the number of
 * calls so far decide whether the input is up.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Social;

public sealed class PublicMessageInputViewControllerTests : IDisposable
{
    private readonly StageHarness harness = new();
    private readonly Engine.Scenes.Scene scene;
    private readonly PublicMessageInputViewController input;

    public PublicMessageInputViewControllerTests()
    {
        // The notification center is added before the stage loads, and the input is resolved
        // afterwards because the scene container comes with the stage.
        harness.AddNotificationCenter();
        scene = harness.LoadStage();
        input = Scene.Resolve<PublicMessageInputViewController>();
    }

    private ILifetimeScope Scene => harness.Host.Resolve<ContainerUtil>().GetSceneContainer();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void It_slides_up_from_below_the_edge_and_back()
    {
        var rect = (Engine.Ui.RectTransform)Scene.Resolve<StageView>().messageView.Transform;
        // Taken before the first toggle, so it is the resting place that both later positions are
        // measured from.
        var hidden = rect.AnchoredPosition;

        input.ShowHideView();
        harness.Wait(0.35);
        Assert.Equal(hidden.Y + PublicMessageInputViewTemplate.HiddenDrop, rect.AnchoredPosition.Y, 3);
        Assert.True(Scene.Resolve<StageView>().messageView.inputField.IsFocused);

        input.ShowHideView();
        harness.Wait(0.35);
        Assert.Equal(hidden.Y, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Walking_keys_rest_while_it_is_up_and_it_leaves_them_to_the_card_otherwise()
    {
        var keys = harness.Host.Resolve<InputProvider>();
        input.ShowHideView();
        harness.Step(3);
        Assert.False(keys.Enable);
        input.ShowHideView();
        harness.Step(3);
        Assert.True(keys.Enable);

        // The card turns the keys off; the hidden input must not turn them back on frame after frame.
        var card = Scene.Resolve<BusinessCardViewController>();
        card.Open(new UserInfo { userID = 5, name = "Ben Carter" }, StageSceneManagerTests.Avatar(harness, scene, 5, ClientType.Client));
        // Several frames pass with the card open, since a hidden input that enabled the keys on
        // each frame would show up only after the card had turned them off.
        harness.Step(5);
        Assert.False(keys.Enable);
        card.Close();
        harness.Step(2);
        Assert.True(keys.Enable);
    }
}
