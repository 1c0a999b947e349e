/*
 * Tests the floor server's checks on chat commands with three connected clients. SendRaw writes a
 * command by hand, which lets a test send what the client's own methods might not, such as a false
 * sender or an overlong text. The effect is then read on the receiving client, after enough frames
 * for the command to pass through the server. Identities are local to a client, so a command sent
 * by Chen has to name the copies that exist in Chen's scene.
 */
using Exhibition.Net;
using Exhibition.Networking.Serialization;
using static Exhibition.Tests.Social.TalkingFloor;

namespace Exhibition.Tests.Social;

/// <summary>What the floor server passes on between visitors: accepted pairs only, each command in its own name, within the length limit and the rate.</summary>
public sealed class ChatRelayTests : IDisposable
{
    private readonly TalkingFloor floor = new();

    public void Dispose() => floor.Dispose();

    /// <summary>
    /// Ways in which Chen can send a command he has no right to. Each one needs its own starting
    /// state on Amira's side, set up before the switch.
    /// </summary>
    public enum Forgery
    {
        MessageWithoutAcceptedChat,
        MessageInAnotherVisitorsName,
        AnswerToARequestNeverMade,
        EndOfChatFromSomebodyElse,
        RequestInAnotherVisitorsName,
    }

    [Theory]
    [InlineData(Forgery.MessageWithoutAcceptedChat)]
    [InlineData(Forgery.MessageInAnotherVisitorsName)]
    [InlineData(Forgery.AnswerToARequestNeverMade)]
    [InlineData(Forgery.EndOfChatFromSomebodyElse)]
    [InlineData(Forgery.RequestInAnotherVisitorsName)]
    public void Chen_s_forged_commands_never_reach_Amira_s_chat(Forgery forgery)
    {
        var (amira, ben, chen) = floor.JoinThree();
        var chat = Chat(amira);
        if (forgery is Forgery.MessageWithoutAcceptedChat or Forgery.AnswerToARequestNeverMade)
        {
            // Amira looked at Chen's card: her client would take his message if the floor passed it.
            chat.chatTarget = CopyOf(amira, chen).networkIdentity;
        }
        else if (forgery != Forgery.RequestInAnotherVisitorsName)
        {
            // For a false message or a false end of chat, Amira needs a running chat with Ben. His
            // "Hi" leaves one line in her window, so a change in either direction would be
            // noticed.
            StartChat(amira, ben);
            floor.Frames(10);
            Say(ben, "Hi");
            floor.Frames(10);
        }

        // Taken after the setup, so it holds the state that the forged command must leave
        // unchanged: window, partner and number of lines.
        var before = (chat.InChat, chat.chatTarget, Shown(amira).Count);
        var amiraOnChen = CopyOf(chen, amira).networkIdentity;
        var benOnChen = CopyOf(chen, ben).networkIdentity;
        var chenOwn = Own(chen).networkIdentity;
        switch (forgery)
        {
            case Forgery.MessageWithoutAcceptedChat:
                SendRaw(chen, AvatarNetwork.CmdSendMessageName, w => Message(w, amiraOnChen, chenOwn, "psst"));
                break;
            case Forgery.MessageInAnotherVisitorsName:
                SendRaw(chen, AvatarNetwork.CmdSendMessageName, w => Message(w, amiraOnChen, benOnChen, "this is Ben"));
                break;
            case Forgery.AnswerToARequestNeverMade:
                SendRaw(chen, AvatarNetwork.CmdChatRequestResponseName, w =>
                {
                    w.WriteNetworkIdentity(amiraOnChen);
                    w.WriteNetworkIdentity(chenOwn);
                    w.WriteBool(true);
                });
                // The false acceptance gets time to arrive before the message follows. Had the
                // server taken it as an agreement, that message would get through.
                floor.Frames(5);
                SendRaw(chen, AvatarNetwork.CmdSendMessageName, w => Message(w, amiraOnChen, chenOwn, "accepted now?"));
                break;
            case Forgery.EndOfChatFromSomebodyElse:
                // This command carries just the receiver. The server has to know from the
                // connection that Chen is not the partner.
                SendRaw(chen, AvatarNetwork.CmdEndChatName, w => w.WriteNetworkIdentity(amiraOnChen));
                break;
            case Forgery.RequestInAnotherVisitorsName:
                SendRaw(chen, AvatarNetwork.CmdStartChatName, w =>
                {
                    w.WriteNetworkIdentity(amiraOnChen);
                    w.WriteNetworkIdentity(benOnChen);
                });
                break;
        }

        floor.Frames(15);
        Assert.Equal(before, (chat.InChat, chat.chatTarget, Shown(amira).Count));
        // History is checked as well, because a message could be stored without appearing in the
        // open window.
        Assert.DoesNotContain(ChenId, chat.History.Keys);
        Assert.Empty(floor.Notices(amira));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Messages_up_to_the_length_limit_pass_and_longer_ones_are_refused_by_the_floor(int over, bool passes)
    {
        var (amira, ben, _) = floor.JoinThree();
        StartChat(amira, ben);
        floor.Frames(10);
        // With over = 0 the text is exactly at the limit and must pass; one more character must be
        // refused. The limit is read from the floor, so a changed setting needs no new test
        // values.
        var text = new string('x', floor.Limits.maxMessageLength + over);
        var amiraOnBen = CopyOf(ben, amira).networkIdentity;
        var benOwn = Own(ben).networkIdentity;

        // Both go out by raw command, so the server's own length check is tested and not one in
        // the client. The same text is tried as a private and as a public message.
        SendRaw(ben, AvatarNetwork.CmdSendMessageName, w => Message(w, amiraOnBen, benOwn, text));
        SendRaw(ben, AvatarNetwork.CmdSendPublicMessageName, w => w.WriteString(text));
        floor.Frames(10);

        Assert.Equal(passes, Shown(amira).Count == 1);
        var bubble = CopyOf(amira, ben).messageView!;
        Assert.Equal(passes, bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_visitor_who_talks_faster_than_the_allowance_loses_what_is_over_it_until_it_refills()
    {
        var (amira, ben, _) = floor.JoinThree();
        StartChat(amira, ben);
        floor.Frames(10);
        var burst = floor.Limits.messageBurst;
        var amiraOnBen = CopyOf(ben, amira).networkIdentity;

        // Three messages more than the burst are sent without a frame in between, so no allowance
        // can refill during the loop.
        for (var i = 0; i < burst + 3; i++)
        {
            Own(ben).SendChatMessage(amiraOnBen, "line " + i);
        }

        floor.Frames(10);
        Assert.Equal(burst, Shown(amira).Count);

        // Waits 1.1 times the period of one message, long enough to earn one back but not two.
        floor.Seconds(1.1 / floor.Limits.messagesPerSecond);
        // Public and private messages draw on the same allowance. The public one goes first and
        // uses up what was refilled, so the private one after it is lost and Amira's count stays
        // at the burst.
        Own(ben).SendPublicMessage("out loud");
        Own(ben).SendChatMessage(amiraOnBen, "one more");
        floor.Frames(10);
        Assert.True(CopyOf(amira, ben).messageView!.SceneObject.ActiveSelf, "the public message within the refilled allowance was dropped");
        Assert.Equal(burst, Shown(amira).Count);
    }

    /// <summary>
    /// Writes the arguments in the order in which the command reads them: receiver, sender, text.
    /// Swapping the two identities would still write without an error but would mean something
    /// else.
    /// </summary>
    private static void Message(NetworkWriter writer, Networking.Core.NetworkIdentity receiver, Networking.Core.NetworkIdentity sender, string text)
    {
        writer.WriteNetworkIdentity(receiver);
        writer.WriteNetworkIdentity(sender);
        writer.WriteString(text);
    }
}
