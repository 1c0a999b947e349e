/*
 * Drives four clients of one floor server through a two-way chat and then a broadcast. Each step
 * acts through one client's view controllers and then runs frames until the effect appears on
 * another client, so the next step can rely on it. The helpers look controllers up in a client's
 * scene container, and the assertions read the same controllers that the actions used.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Social;
using Exhibition.Stage;

namespace Exhibition.Integration.Tests;

/// <summary>Talking through a floor server over WebSocket: a private chat only its two visitors see, and an administrator's broadcast that everybody sees.</summary>
public sealed class TalkingTests
{
    [Fact]
    public async Task Two_visitors_chat_unseen_by_a_third_and_an_administrator_s_broadcast_reaches_everyone()
    {
        await using var floor = await FloorHarness.StartAsync(TranporterType.WebSocket);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        var chen = await floor.JoinAsync(FloorHarness.VisitorEmail(2));
        var admin = await floor.JoinAsync(FloorHarness.AdminEmail, BuildType.Admin);
        ClientNode[] visitors = [amira, ben, chen, admin];
        // Nobody may speak before this holds: the chat is opened from Amira's own copy of Ben,
        // which is null until Ben has appeared on her client.
        Assert.True(await floor.RunUntilAsync(() => visitors.All(v => visitors.Where(o => o != v).All(o => v.CopyOf(o.UserData.userID) is not null))), "the visitors do not all see each other");

        Scene(amira).Resolve<StageSceneManager>().StartChat(amira.CopyOf(ben.UserData.userID)!);
        Say(amira, "Coffee at the gold booth?");
        Assert.True(await floor.RunUntilAsync(() => Chat(ben).Lines.Any()), "Ben got no message");
        Say(ben, "Five minutes!");
        // Two lines, because Amira's history holds her own question as well as Ben's answer.
        Assert.True(await floor.RunUntilAsync(() => Chat(amira).Lines.Count() == 2), "Amira got no answer");
        // Half a second of further frames gives a duplicate or misdirected message time to arrive
        // before the exact histories and Chen's empty one are checked.
        await floor.RunFramesAsync(floor.FramesFor(0.5));

        string[] conversation = ["Coffee at the gold booth?", "Five minutes!"];
        Assert.Equal(conversation, Chat(amira).Lines.Select(l => l.message.Content));
        Assert.Equal(conversation, Chat(ben).Lines.Select(l => l.message.Content));
        Assert.Empty(Chat(chen).History);
        Assert.False(Chat(chen).InChat);

        var panel = Scene(admin).Resolve<AdminPanelViewController>();
        panel.View.MessageText.Text = "The hall closes at six.";
        panel.Send();
        // The administrator is in the array too, so the sender must also see the broadcast.
        Assert.True(await floor.RunUntilAsync(() => visitors.All(v => Shown(v) is { IsShowing: true })), "not every visitor shows the broadcast");
        Assert.All(visitors, v => Assert.Equal("The hall closes at six.", Shown(v).text.Content));

        ChatViewController Chat(ClientNode node) => Scene(node).Resolve<ChatViewController>();

        void Say(ClientNode node, string text)
        {
            Chat(node).View.MessageInput.Text = text;
            Chat(node).Send();
        }
    }

    private static ILifetimeScope Scene(ClientNode node) => node.Host.Resolve<ContainerUtil>().GetSceneContainer();

    private static AdminMessageViewController Shown(ClientNode node) => Scene(node).Resolve<AdminMessageViewController>();
}
