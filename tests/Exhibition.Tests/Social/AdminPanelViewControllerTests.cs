/*
 * Tests the administrator's panel at two levels. The registration, search and list tests run one
 * StageHarness and feed the panel hand-made avatars through AddUser and RemoveUser, then compare
 * the names of the rows that are active. The moderation test uses a TalkingFloor with three joined
 * clients, so a click on the administrator's panel has to travel through the floor before the
 * other clients or the back end show its effect. Frames and Until give those commands time to
 * arrive.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Testing;
using Exhibition.Tests.Stage;
using Exhibition.Ui;
using static Exhibition.Tests.Social.TalkingFloor;

namespace Exhibition.Tests.Social;

/// <summary>The administrator's panel: who has it, the search over the users' names, and moderation from it.</summary>
public sealed class AdminPanelViewControllerTests
{
    /// <summary>
    /// Build and role must both be Admin: the two mixed rows each fail on one of them. The chat
    /// window is expected in all three cases, so a missing panel can't be explained by a scene that
    /// failed to register its types.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Admin, ClientType.Admin, true)]
    [InlineData(BuildType.Client, ClientType.Admin, false)]
    [InlineData(BuildType.Admin, ClientType.Client, false)]
    public void Only_an_administrator_of_an_admin_build_has_the_panel(BuildType build, ClientType role, bool panel)
    {
        using var harness = new StageHarness(build, role: role);
        harness.LoadStage();

        var scene = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        Assert.Equal(panel, scene.IsRegistered<IAdminPanel>());
        Assert.True(scene.IsRegistered<IChatWindow>());
    }

    /// <summary>
    /// Each row pairs a query with the names left visible, in the order the users were added. The
    /// empty query hides nobody, and the last row matches nobody, which must give an empty list.
    /// </summary>
    public static TheoryData<string, string[]> Searches => new()
    {
        { string.Empty, ["Amira Haddad", "BEN Carter", "ليلى حسن", "Ben Öztürk"] },
        { "ben", ["BEN Carter", "Ben Öztürk"] },
        { "CARTER", ["BEN Carter"] },
        { "ÖZ", ["Ben Öztürk"] },
        { "ليلى", ["ليلى حسن"] },
        { "zz", [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_shows_the_users_whose_name_as_written_contains_the_text_in_any_case(string query, string[] shown)
    {
        using var harness = new StageHarness(BuildType.Admin, role: ClientType.Admin);
        var scene = harness.LoadStage();
        var panel = Panel(harness);
        // Ids run from 60 to 63 in the order of the names, so users[2] below is the Arabic name.
        var users = new[] { "Amira Haddad", "BEN Carter", "ليلى حسن", "Ben Öztürk" }.Select((name, i) => User(harness, scene, 60 + i, name)).ToList();
        users.ForEach(panel.AddUser);

        // Setting the text is enough to start the filter; no search method is called.
        panel.View.SearchInput.Text = query;

        Assert.Equal(shown, Visible(panel));

        // The row shows the name shaped for drawing, which is not what anybody types.
        Assert.NotEqual("ليلى حسن", panel.Users.Single(u => u.avatar == users[2]).view.NameText.Content);
    }

    [Fact]
    public void Arrivals_follow_the_running_search_departures_leave_the_list_and_cancelling_shows_everyone_with_an_empty_box()
    {
        using var harness = new StageHarness(BuildType.Admin, role: ClientType.Admin);
        var scene = harness.LoadStage();
        var panel = Panel(harness);
        var ben = User(harness, scene, 61, "Ben Carter");
        panel.AddUser(User(harness, scene, 60, "Amira Haddad"));
        panel.AddUser(ben);
        panel.View.SearchInput.Text = "ben";

        // Both arrive while "ben" is the query: Benedict matches and is shown, Chen is added but
        // hidden. Chen turns up again once the search is cancelled.
        panel.AddUser(User(harness, scene, 62, "Benedict Arnold"));
        panel.AddUser(User(harness, scene, 63, "Chen Wei"));
        Assert.Equal(["Ben Carter", "Benedict Arnold"], Visible(panel));

        panel.RemoveUser(ben);
        // One step passes before the list is read, so that the removal has taken effect.
        harness.Step();
        Assert.Equal(["Benedict Arnold"], Visible(panel));

        panel.CancelSearch();
        Assert.Equal(["Amira Haddad", "Benedict Arnold", "Chen Wei"], Visible(panel));
        Assert.Equal(string.Empty, panel.View.SearchInput.Text);
    }

    [Fact]
    public void A_verified_administrator_kicks_from_the_panel_blocks_only_after_a_yes_and_broadcasts_to_every_visitor()
    {
        using var floor = new TalkingFloor();
        var admin = floor.Join(AmiraId, "Amira Haddad", ClientType.Admin, BuildType.Admin);
        var ben = floor.Join(BenId, "Ben Carter");
        var chen = floor.Join(ChenId, "Chen Wei");
        floor.SeeEachOther(admin, ben, chen);
        var panel = MemoryFloor.Scene(admin).Resolve<AdminPanelViewController>();
        // The administrator is not in the own list. Names are sorted because the order in which
        // avatars arrive is not part of the rule.
        Assert.Equal(["Ben Carter", "Chen Wei"], panel.Users.Select(u => u.name).Order());
        var center = admin.Resolve<Wrapper<NotifcationController>>().value!;

        panel.View.MessageText.Text = "The hall closes at six.";
        panel.Send();
        floor.Frames(10);
        // The sender is checked along with the visitors: a broadcast also shows on the
        // administrator's own screen.
        Assert.All(new[] { admin, ben, chen }, h =>
        {
            var shown = MemoryFloor.Scene(h).Resolve<AdminMessageViewController>();
            Assert.Equal((true, "The hall closes at six."), (shown.IsShowing, shown.text.Content));
        });
        Assert.Equal(string.Empty, panel.View.MessageText.Text);

        // First round: the question is cancelled, so Chen must stay connected and the back end
        // must have no block.
        Row(panel, ChenId).KickButton.OnClick.Invoke();
        floor.Frames(5);
        Assert.True(center.yesNoInstance.window.IsOpen, "a block was not asked about");
        center.yesNoInstance.window.Cancel();
        floor.Frames(10);
        Assert.True(chen.Resolve<AvatarNetworkManager>().IsClientConnected);
        Assert.Empty(floor.Floor.BackEnd.Blocked);

        // Second round: the question is confirmed. Ben's soft kick follows straight away and is
        // carried out without a question.
        Row(panel, ChenId).KickButton.OnClick.Invoke();
        floor.Frames(5);
        center.yesNoInstance.window.Confirm();
        Row(panel, BenId).SoftKickButton.OnClick.Invoke();
        floor.Until(() => !chen.Resolve<AvatarNetworkManager>().IsClientConnected && !ben.Resolve<AvatarNetworkManager>().IsClientConnected, "both kicks");
        // Both visitors were disconnected, but just Chen's id is blocked, which is the difference
        // between the two buttons.
        Assert.Equal([ChenId], floor.Floor.BackEnd.Blocked);
        floor.Until(() => panel.Users.Count == 0, "the kicked users to leave the panel");
    }

    private static AdminPanelViewController Panel(StageHarness harness) =>
        harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<AdminPanelViewController>();

    /// <summary>
    /// Finds the row by user id, as names need not be unique. Single throws if the user is missing
    /// or listed twice.
    /// </summary>
    private static AdminPanelUserView Row(AdminPanelViewController panel, int userId) => panel.Users.Single(u => u.avatar.data!.userInfo.userID == userId).view;

    /// <summary>
    /// Rows hidden by the search stay in Users, so visibility is read from the row's own object.
    /// </summary>
    private static List<string?> Visible(AdminPanelViewController panel) =>
        [.. panel.Users.Where(u => u.view.SceneObject.ActiveSelf).Select(u => u.name)];

    private static AvatarNetwork User(StageHarness harness, Engine.Scenes.Scene scene, int userId, string name)
    {
        var avatar = StageSceneManagerTests.Avatar(harness, scene, userId, ClientType.Client);
        // The data is replaced before the avatar reaches AddUser, because the panel's entries take
        // their name from it.
        avatar.data = new NetworkUserData(new AvatarCustomization(), new UserInfo { userID = userId, roleID = (int)ClientType.Client, name = name });
        return avatar;
    }
}
