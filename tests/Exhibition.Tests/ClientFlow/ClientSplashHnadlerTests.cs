/*
 * Follows the splash step of a client from start to its next stop: the avatar request, the login
 * screen, an error window or nothing further. Settings that steer the splash, such as the host's
 * floor, the splash command and the mock record index, are put in place before the flow starts,
 * because they are read while it runs. The scripted host and web client then show which source the
 * user came from and whether the start-up went on.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.ClientFlow;

public sealed class ClientSplashHnadlerTests
{
    /// <summary>
    /// Floors count from 1 and presets from 0, so floor 2 selects preset 1. Zero and negative
    /// floors count as no choice and fall back to the default, which is set to 1 here so that it
    /// differs from the first preset.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void The_host_floor_selects_the_preset_and_none_selects_the_default(int hostFloor, int preset)
    {
        var host = new ScriptedHostSender { DefaultFloor = hostFloor };
        using var flow = new ClientFlowHarness(mockNative: true, host: host, configure: a =>
        {
            a.Constants.defaultRuntimeSettings = 1;
            // The marked value lets the last check see that the selected preset's maximum was
            // handed to the network manager.
            a.ProjectRuntimeSetting.NetworkPresets[1].maxConnections = 222;
        });

        flow.Start();
        flow.Run(0.5);

        var settings = flow.Host.Resolve<ProjectRuntimeSetting>();
        Assert.Equal(preset, settings.settingIndex);
        Assert.Equal(settings.NetworkPresets[preset].maxConnections, flow.Host.Resolve<AvatarNetworkManager>().maxConnections);
    }

    /// <summary>
    /// The platform stays at desktop and the mock host at off, so the user has to sign in: the host
    /// is not asked for a user and no avatar is requested yet.
    /// </summary>
    [Fact]
    public void A_desktop_without_the_mock_host_opens_the_login_screen()
    {
        var host = new ScriptedHostSender();
        using var flow = new ClientFlowHarness(host: host);

        flow.Start();
        flow.RunUntil(() => flow.ActiveScene == Scenes.Login);

        Assert.Equal(0, host.UserInfoReads);
        Assert.Empty(flow.Web.AvatarRequests);
    }

    [Fact]
    public void With_the_mock_host_the_user_comes_from_the_mock_data_base_and_no_login_screen_shows()
    {
        using var flow = new ClientFlowHarness(mockNative: true);
        var dataBase = flow.Host.Resolve<MockServerDataBase>();
        // Pins the record the mock data base hands out, so the expected user can be read from the
        // same entry beforehand.
        dataBase.index = 0;
        var expected = MockServerDataBase.Read(dataBase.ClientsInfos[0])!;

        flow.Start();
        flow.Run(1);

        Assert.Equal(expected.userID, flow.UserData.userID);
        Assert.Equal(expected.name, flow.UserData.userName);
        Assert.Equal(expected.apiToken, flow.UserData.token);
        Assert.Single(flow.Web.AvatarRequests);
        Assert.NotEqual(Scenes.Login, flow.ActiveScene);
    }

    /// <summary>
    /// On these platforms the user comes from the host although the mock setting keeps its default
    /// of off. The expected values are those of the scripted host's default record.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IOS)]
    [InlineData(RuntimePlatform.Browser)]
    public void A_hosted_client_takes_the_host_user_even_with_the_mock_host_off(RuntimePlatform platform)
    {
        var host = new ScriptedHostSender();
        using var flow = new ClientFlowHarness(platform: platform, host: host);

        flow.Start();
        flow.Run(1);

        Assert.Equal(1, host.UserInfoReads);
        Assert.Equal(21, flow.UserData.userID);
        Assert.Equal("Amira", flow.UserData.userName);
        Assert.Equal("t-21", flow.UserData.token);
        Assert.Single(flow.Web.AvatarRequests);
    }

    /// <summary>
    /// Both cases run with the mock host on, so the platform alone decides where confirming leads:
    /// Android calls the host's logout once and stays off the login scene, while desktop makes no
    /// logout call and opens that scene.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void A_pending_error_shows_after_one_second_then_logs_out_through_the_host_or_returns_to_login(RuntimePlatform platform, bool hosted)
    {
        var host = new ScriptedHostSender();
        using var flow = new ClientFlowHarness(mockNative: true, platform: platform, host: host);
        var splash = flow.Host.Resolve<SplashData>();
        splash.command = SplashCommand.DisplayError;
        splash.ErrorTitle = "Time out";
        splash.ErrorMessage = "Please login again.";

        flow.Start();
        flow.Run(0.9);
        Assert.False(flow.OkWindowOpen);
        // Brings the total to 1.3 s, past the one second delay that had not yet elapsed at 0.9 s.
        flow.Run(0.4);

        Assert.True(flow.OkWindowOpen);
        Assert.Equal(("Time out", "Please login again."), (flow.OkTitle, flow.OkMessage));
        // A pending error takes the place of the normal start, so the user record is not read.
        Assert.Equal(0, host.UserInfoReads);

        flow.Notifications.okInstance.window.Confirm();
        flow.Run(2);

        Assert.Equal(hosted ? 1 : 0, host.Logouts);
        Assert.Equal(!hosted, flow.ActiveScene == Scenes.Login);
    }

    [Fact]
    public void An_unknown_command_selects_the_preset_and_does_nothing_more()
    {
        var host = new ScriptedHostSender { DefaultFloor = 2 };
        using var flow = new ClientFlowHarness(mockNative: true, host: host);
        // The cast gives a command the splash does not handle. The preset is still selected, floor
        // 2 giving index 1, which shows that this step does not depend on the command.
        flow.Host.Resolve<SplashData>().command = (SplashCommand)5;

        flow.Start();
        flow.Run(3);

        Assert.Equal(1, flow.Host.Resolve<ProjectRuntimeSetting>().settingIndex);
        Assert.Equal(Scenes.Splash, flow.ActiveScene);
        Assert.Equal(0, host.UserInfoReads);
        Assert.False(flow.OkWindowOpen);
        Assert.Empty(flow.Web.AvatarRequests);
    }

    [Fact]
    public void A_host_user_record_that_cannot_be_read_is_reported_and_leads_back_to_the_login_screen()
    {
        // The record has a text where a number belongs and lacks its closing brace, so parsing
        // fails and the flow must stop before the avatar request.
        var host = new ScriptedHostSender { UserInfo = "{\"id\": \"twelve\"" };
        using var flow = new ClientFlowHarness(mockNative: true, host: host);

        flow.Start();
        flow.Run(0.5);

        Assert.True(flow.OkWindowOpen);
        Assert.Equal(ClientSplashHnadler.UnreadableUserTitle, flow.OkTitle);
        Assert.Empty(flow.Web.AvatarRequests);

        flow.Notifications.okInstance.window.Confirm();
        flow.RunUntil(() => flow.ActiveScene == Scenes.Login);
    }
}
