/*
 * Checks how a starting client goes on once its avatar request is answered. Each test starts a
 * client flow with a mock host, runs half a second so that the request is waiting in the scripted
 * web client, and then answers it by hand. A saved avatar leads to a connection attempt, no avatar
 * leads to the customization scene, and a failed attempt ends in an error window on the splash
 * scene.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;

namespace Exhibition.Tests.ClientFlow;

public sealed class ClientInitializingHandlerTests
{
    [Fact]
    public void With_a_saved_avatar_the_notice_closes_and_the_client_connects_with_it()
    {
        using var flow = new ClientFlowHarness(mockNative: true, host: new ScriptedHostSender());
        flow.Start();
        flow.Run(0.5);
        Assert.True(flow.LoadingShown);

        var avatar = new AvatarCustomization { gender = (int)Gender.Female, Hair = 3, Shirt = 5 };
        // The answer runs the stored callback at once and no frame is stepped afterwards, so the
        // checks see the client while it is still connecting.
        flow.Web.AnswerAvatar(avatar);

        // The initializer's notice is closed; what shows now is the network manager's own while it connects.
        Assert.Equal([AvatarNetworkManager.ConnectingToServer], flow.OpenLoadingTexts);
        Assert.True(flow.UserData.hasAvatarData);
        Assert.Equal(avatar, flow.UserData.avatarCustomization);
        Assert.True(flow.Host.Resolve<AvatarNetworkManager>().IsClientActive);
    }

    [Fact]
    public void Without_an_avatar_the_customization_scene_opens()
    {
        using var flow = new ClientFlowHarness(mockNative: true, host: new ScriptedHostSender());
        flow.Start();
        flow.Run(0.5);

        flow.Web.AnswerAvatar(null);
        flow.RunUntil(() => flow.ActiveScene == Scenes.CustomizeScene);

        Assert.False(flow.UserData.hasAvatarData);
        Assert.False(flow.LoadingShown);
        Assert.False(flow.Host.Resolve<AvatarNetworkManager>().IsClientActive);
    }

    [Fact]
    public async Task A_connection_that_fails_returns_to_the_splash_scene_with_the_connection_error()
    {
        using var flow = new ClientFlowHarness(mockNative: true, host: new ScriptedHostSender());
        flow.Start();
        flow.Run(0.5);

        flow.Web.AnswerAvatar(new AvatarCustomization());
        // The attempt goes to a real local port where nothing listens, so its failure arrives in
        // real time and not only in stepped game time.
        await flow.RunUntilRealAsync(() => flow.OkWindowOpen);

        Assert.Equal(AvatarNetworkManager.ConnectionLostTitle, flow.OkTitle);
        Assert.Equal(AvatarNetworkManager.ConnectionLostMessage, flow.OkMessage);
        Assert.Equal(Scenes.Splash, flow.ActiveScene);
    }
}
