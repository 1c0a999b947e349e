/*
 * Covers what the scene manager does around the customization screen: saving, the welcome popup,
 * the automatic save for load tests and the refusal to save without a valid gender. A save takes
 * the look of the gender on show, stores it in the user data, uploads it and starts the connection
 * behind a fade. The timed tests advance the simulated clock to just before and just after a
 * limit.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Tests.Avatar.Customize;

public sealed class CustomizeSceneManagerTests
{
    /// <summary>
    /// The second number is the facial hair expected in the saved look: 2 as selected for the man,
    /// 0 for the woman, although the male selector still stands at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    public void Save_stores_the_shown_look_uploads_it_connects_and_covers_the_screen(int gender, int sentFacialHair)
    {
        using var scene = new CustomizeSceneHarness();
        scene.View.MaleFaicalHairSelector.SelectItem(2);
        scene.View.MaleShirtSelector.SelectItem(4);
        scene.ClickGender(gender);
        // The female shirt is set in both cases. For gender 0 the saved shirt must still be 4,
        // which shows that the hidden panel does not leak into the look.
        scene.View.FemaleShirtSelector.SelectItem(6);

        scene.View.SaveButton.OnClick.Invoke();

        var userData = scene.Flow.UserData;
        Assert.True(userData.hasAvatarData);
        Assert.Equal(gender == 1 ? new AvatarCustomization(1, 0, 0, sentFacialHair, 6, 0, 0) : new AvatarCustomization(0, 0, 0, sentFacialHair, 4, 0, 0), userData.avatarCustomization);
        Assert.Equal(1, scene.Flow.Web.AvatarSaves);
        Assert.True(scene.Network.IsClientActive);
        Assert.True(scene.Flow.Host.Resolve<FadeController>().fade);
        Assert.Contains(AvatarNetworkManager.ConnectingToServer, scene.Flow.OpenLoadingTexts);
    }

    [Fact]
    public void The_welcome_popup_greets_the_user_at_the_top_half_a_second_after_the_start_for_five_seconds()
    {
        using var scene = new CustomizeSceneHarness();
        var started = scene.Flow.World.Clock.Time;
        // Time stops 0.15 seconds short of the delay, and the next run of 0.3 seconds crosses it.
        scene.Flow.Run(CustomizeSceneManager.WelcomeDelay - 0.15 - (scene.Flow.World.Clock.Time - started));
        Assert.Empty(scene.Flow.Popups);

        scene.Flow.Run(0.3);
        var expected = "Hi <color=orange>" + CustomizeSceneHarness.UserName + "</color> welcome to Pelion Mall ,Customize your avatar then click on the <color=orange>Save</color> button";
        Assert.Equal([expected], scene.Flow.Popups);
        Assert.Equal(CustomizeSceneManager.WelcomeText(CustomizeSceneHarness.UserName), expected);

        // The additional 1.5 seconds leave time for the popup to close after its display time.
        scene.Flow.Run(CustomizeSceneManager.WelcomeSeconds + 1.5);
        Assert.Empty(scene.Flow.Popups);
    }

    [Fact]
    public void With_the_load_test_switch_the_screen_saves_by_itself_one_second_after_it_starts()
    {
        // The switch must be set in the configuration before the client starts, because the screen
        // acts on it without any further input.
        using var scene = new CustomizeSceneHarness(configure: assets => assets.Constants.loadTest = true);
        scene.Flow.Run(0.7);
        Assert.Equal(0, scene.Flow.Web.AvatarSaves);
        Assert.False(scene.Network.IsClientActive);

        // Together the two runs make 1.1 seconds, just past the one second mark.
        scene.Flow.Run(0.4);
        Assert.Equal(1, scene.Flow.Web.AvatarSaves);
        Assert.True(scene.Network.IsClientActive);
        Assert.Equal(AvatarCustomization.Default, scene.Flow.UserData.avatarCustomization);
    }

    [Fact]
    public void Without_a_gender_to_save_nothing_is_stored_uploaded_or_connected()
    {
        using var log = Log.Capture();
        using var scene = new CustomizeSceneHarness(new AvatarCustomization(7, 0, 0, 0, 0, 0, 0));

        // Save is called directly, and with gender 7 the controller has no look to give. The
        // manager must stop before its first side effect, so the stored gender is still 7
        // afterwards.
        scene.Manager.Save();

        Assert.True(log.Contains(LogLevel.Error, CustomizeSceneManager.NothingToSave));
        Assert.Contains(CustomizeSceneManager.ChooseGender, scene.Flow.Popups);
        Assert.Equal(7, scene.Flow.UserData.avatarCustomization.gender);
        Assert.Equal(0, scene.Flow.Web.AvatarSaves);
        Assert.False(scene.Network.IsClientActive);
    }
}
