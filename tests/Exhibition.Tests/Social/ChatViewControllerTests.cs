/*
 * Tests private chat from the visitor's side, with two or three clients on one TalkingFloor.
 * StartChat opens a window and sends the request, Say puts text in the input and sends it, and
 * Shown lists the lines in a client's window. A message typed before the partner has accepted
 * waits in the sender's queue; its arrival is what opens the partner's window. Frames must run
 * between the steps, since requests, answers and messages go through the server. History is kept
 * by user id, while the current partner is a network identity that ends with the avatar.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Testing;
using Exhibition.Tests.Stage;
using Exhibition.Ui;
using Exhibition.Web;
using static Exhibition.Tests.Social.TalkingFloor;

namespace Exhibition.Tests.Social;

/// <summary>Private chat between visitors on a floor: the request and its answer, the window, and the history per partner.</summary>
public sealed class ChatViewControllerTests : IDisposable
{
    private readonly TalkingFloor floor = new();

    public void Dispose() => floor.Dispose();

    public enum BenIs
    {
        Idle,
        ChattingWithChen,
        OpeningAChatWithAmira,
    }

    /// <summary>
    /// Ben refuses just when he is busy with a third person. If he is opening a chat with Amira at
    /// the same moment, the two requests meet and must count as agreement.
    /// </summary>
    public static TheoryData<BenIs, bool> Handshakes => new()
    {
        { BenIs.Idle, true },
        { BenIs.ChattingWithChen, false },
        { BenIs.OpeningAChatWithAmira, true },
    };

    [Theory]
    [MemberData(nameof(Handshakes))]
    public void Amira_s_request_is_accepted_unless_Ben_chats_with_somebody_else_and_her_first_message_arrives_once_accepted(BenIs state, bool accepted)
    {
        var (amira, ben, chen) = floor.JoinThree();
        if (state == BenIs.ChattingWithChen)
        {
            // Needs its own frames, so that Ben's chat with Chen is settled before Amira asks.
            StartChat(ben, chen);
            floor.Frames(10);
        }

        StartChat(amira, ben);
        if (state == BenIs.OpeningAChatWithAmira)
        {
            // Sent with no frame after Amira's request, so neither side has seen the other's
            // request yet.
            StartChat(ben, amira);
        }

        // Typed before any answer can have come back: it waits for the acceptance.
        Say(amira, "Hello Ben");
        Assert.Equal(["Hello Ben"], Chat(amira).Waiting);
        floor.Frames(20);

        // The queue empties on a refusal too: the message is dropped and not kept for a later
        // chat.
        Assert.Empty(Chat(amira).Waiting);
        if (accepted)
        {
            Assert.Equal(["You: Hello Ben"], Shown(amira));
            Assert.True(Chat(ben).InChat, "the first message did not open Ben's window");
            // Each client holds its own copy of an avatar, so the partner is compared with Amira's
            // copy in Ben's scene.
            Assert.Same(CopyOf(ben, amira).networkIdentity, Chat(ben).chatTarget);
            Assert.Equal(["Amira Haddad: Hello Ben"], Shown(ben));
            Assert.Empty(floor.Notices(ben));
            Assert.Empty(floor.Notices(amira));
        }
        else
        {
            // The refused message must leave no trace: no line for Amira, no history for Ben, and
            // Ben's partner is still Chen. Both sides get a notice instead.
            Assert.Empty(Shown(amira));
            Assert.Same(CopyOf(ben, chen).networkIdentity, Chat(ben).chatTarget);
            Assert.DoesNotContain(Chat(ben).History.Keys, id => id == AmiraId);
            Assert.Equal([("Chat Request", "you are getting chat request from <color=orange>Amira Haddad</color>")], floor.Notices(ben));
            Assert.Equal([("failed to start chat", "the user is already in chat")], floor.Notices(amira));
        }
    }

    [Fact]
    public void A_conversation_is_kept_per_partner_replayed_whole_on_reopening_and_after_the_partner_came_back()
    {
        var (amira, ben, _) = floor.JoinThree();
        StartChat(amira, ben);
        floor.Frames(10);
        Say(amira, "Hi");
        floor.Frames(10);
        Say(ben, "Hi Amira");
        floor.Frames(10);
        string[] conversation = ["You: Hi", "Ben Carter: Hi Amira"];
        Assert.Equal(conversation, Shown(amira));

        // Closed, then reopened by his next message, with everything before it.
        Chat(amira).Close();
        // Leaves time for the window to close and for the end of the chat to reach Ben before he
        // writes again.
        floor.Frames(30);
        Assert.False(Chat(amira).InChat);
        Say(ben, "Still there?");
        floor.Frames(10);
        Assert.True(Chat(amira).InChat);
        string[] longer = [.. conversation, "Ben Carter: Still there?"];
        Assert.Equal(longer, Shown(amira));

        // Opening it again by hand shows the same lines and stores none twice.
        StartChat(amira, ben);
        Assert.Equal(longer, Shown(amira));
        // Three messages were exchanged: "Hi", "Hi Amira" and "Still there?". Replaying them on
        // reopening must not add them again.
        Assert.Equal(3, Chat(amira).History[BenId].Count);

        // Ben leaves and comes back with a new avatar: Amira's window closes, and the next chat with him picks up the conversation.
        var benManager = ben.Resolve<Exhibition.Net.AvatarNetworkManager>();
        // Kept from before the disconnect, because the test has to wait for this very avatar to be
        // destroyed; the returning Ben gets another one.
        var oldBen = Chat(amira).chatTarget!;
        benManager.ManualDisconnect();
        floor.Until(() => oldBen.IsDestroyed, "Ben's old avatar to leave Amira's hall");
        // One more frame lets the chat window notice that its partner is gone.
        floor.Frames(1);
        Assert.False(Chat(amira).InChat, "the window stayed open on an avatar that left");
        benManager.Connect();
        floor.SeeEachOther(amira, ben);
        StartChat(amira, ben);
        floor.Frames(10);
        Say(amira, "Welcome back");
        floor.Frames(10);
        Assert.Equal([.. longer, "You: Welcome back"], Shown(amira));
        // Amira's history outlasts Ben's absence because she stayed. Ben's starts again with his
        // new connection, so he sees just the latest line.
        Assert.Equal(["Amira Haddad: Welcome back"], Shown(ben));
    }

    [Fact]
    public void Opening_a_chat_with_somebody_new_ends_the_one_with_the_previous_partner_only()
    {
        var (amira, ben, chen) = floor.JoinThree();
        StartChat(amira, ben);
        floor.Frames(10);
        Say(amira, "Hi");
        floor.Frames(10);
        // Makes sure Ben's window was open, or the check that it closed would prove nothing.
        Assert.True(Chat(ben).InChat);

        StartChat(amira, chen);
        floor.Frames(10);
        Say(amira, "Hi Chen");
        floor.Frames(10);

        Assert.False(Chat(ben).InChat, "Ben's window stayed open after Amira left the chat");
        Assert.Equal(["Amira Haddad: Hi Chen"], Shown(chen));
        // Amira's window shows the lines of the new partner alone; "Hi" to Ben must not carry
        // over.
        Assert.Equal(["You: Hi Chen"], Shown(amira));
    }

    [Fact]
    public void Nothing_is_sent_while_the_window_is_closed_or_its_partner_gone_and_an_empty_input_sends_nothing()
    {
        var (amira, ben, _) = floor.JoinThree();
        StartChat(amira, ben);
        floor.Frames(10);
        // The chat is open and accepted here, so the empty text is the one reason for not sending.
        Say(amira, string.Empty);
        Chat(amira).Close();
        Say(amira, "after closing");
        floor.Frames(10);

        Assert.Empty(Shown(amira));
        // Ben's window opens on a first message, so a closed window shows that neither attempt
        // reached him.
        Assert.False(Chat(ben).InChat);
        // Unsent text stays in the input instead of being lost.
        Assert.Equal("after closing", Chat(amira).View.MessageInput.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_assistant_who_accepts_a_chat_counts_it_for_the_own_booth_and_without_one_counts_nothing(bool hasBooth)
    {
        var web = new FakeWebRequestManager();
        var amira = floor.Join(AmiraId, "Amira Haddad");
        var assistant = floor.Join(BenId, "Ben Carter", bindings: b => b.RegisterInstance(web).As<IWebRequestManager>());
        floor.SeeEachOther(amira, assistant);
        // 99 is nobody on this floor, so the booths exist but belong to somebody else.
        var owner = hasBooth ? BenId : 99;
        // Two booths share an owner, yet one accepted chat must give a single entry, for the first
        // of them.
        web.AnswerBooths([BoothRecords.Of(1, 7, BoothTypes.Bronze, "Seven", 0, owner), BoothRecords.Of(1, 8, BoothTypes.Bronze, "Eight", 0, owner)]);
        // Set before the request arrives, since the role decides whether accepting is counted.
        assistant.Resolve<UserData>().userInfo.roleID = (int)ClientType.Assistant;

        StartChat(amira, assistant);
        floor.Frames(10);
        Say(amira, "Is this the Seven booth?");
        floor.Frames(10);

        Assert.Equal(["Amira Haddad: Is this the Seven booth?"], Shown(assistant));
        Assert.Equal(hasBooth ? [(607, BoothStatisticsTypes.ChatWithAssistant)] : [], web.BoothStatistics);
    }

    [Fact]
    public void Return_sends_only_what_the_focused_input_holds()
    {
        // The admin role and build are needed for the panel, whose message box is one of the three
        // inputs that compete for the key.
        var admin = floor.Join(AmiraId, "Amira Haddad", ClientType.Admin, BuildType.Admin);
        var ben = floor.Join(BenId, "Ben Carter");
        floor.SeeEachOther(admin, ben);
        StartChat(admin, ben);
        floor.Frames(10);
        var scene = MemoryFloor.Scene(admin);
        var publicInput = scene.Resolve<StageView>().messageView.inputField;
        var panel = scene.Resolve<AdminPanelViewController>();
        // The public input and the panel's message box are both opened and filled, so they could
        // send if they reacted to Return without having the focus.
        scene.Resolve<PublicMessageInputViewController>().ShowHideView();
        panel.ToggleMessage();
        publicInput.Text = "to everyone around";
        panel.View.MessageText.Text = "to the whole floor";
        var chatInput = Chat(admin).View.MessageInput;
        chatInput.Text = "to Ben";
        // Focused last, after the other inputs were opened, so that none of them takes the
        // keyboard back.
        chatInput.Foucs();
        floor.Frames(2);

        var keys = (ScriptedInputDevice)admin.World.Input;
        // Held for a single frame, which makes one key press. The ten frames after the release let
        // a wrongly sent message arrive as well.
        keys.Hold(Key.Enter);
        floor.Frames(1);
        keys.Release(Key.Enter);
        floor.Frames(10);

        Assert.Equal(["Amira Haddad: to Ben"], Shown(ben));
        Assert.True(chatInput.IsFocused, "the chat input lost the keyboard after sending");
        Assert.Equal(("to everyone around", "to the whole floor"), (publicInput.Text, panel.View.MessageText.Text));
        // No bubble over the administrator and no banner on Ben's screen: neither of the other two
        // texts left the client.
        Assert.False(CopyOf(ben, admin).messageView!.SceneObject.ActiveSelf);
        Assert.False(MemoryFloor.Scene(ben).Resolve<AdminMessageViewController>().IsShowing);
    }

    [Fact]
    public void Names_and_messages_show_their_tags_as_written_in_every_screen()
    {
        var amira = floor.Join(AmiraId, "Amira Haddad");
        // The name itself is a bold tag, so each screen that prints it is tested along with the
        // messages.
        var ben = floor.Join(BenId, "<b>Ben</b>");
        var chen = floor.Join(ChenId, "Chen Wei");
        floor.SeeEachOther(amira, ben, chen);
        // Amira has to be busy with Chen, as Ben's request raises a notice with his name just when
        // she is in another chat.
        StartChat(amira, chen);
        floor.Frames(10);
        StartChat(ben, amira);
        floor.Frames(10);
        var notice = Assert.Single(floor.Notices(amira)).Text;
        StartChat(amira, ben);
        Say(amira, "hi");
        floor.Frames(10);
        Say(ben, "<color=red>red</color>");
        Own(ben).SendPublicMessage("<size=200>huge</size>");
        floor.Frames(10);

        var scene = MemoryFloor.Scene(amira);
        var benOnAmira = CopyOf(amira, ben);
        // The name tag and the business card show nothing by themselves, so both are opened on Ben
        // before their texts are read.
        scene.Resolve<NameTagViewController>().Track(benOnAmira.nameView!.Transform, benOnAmira.data!.userInfo.name);
        scene.Resolve<BusinessCardViewController>().Open(benOnAmira.data.userInfo, benOnAmira);
        var texts = new[]
        {
            scene.Resolve<ConsoleViewController>().Lines.First(l => l.Content.Contains("Ben", StringComparison.Ordinal)).Content,
            benOnAmira.nameView.text.Content,
            benOnAmira.messageView!.text.Content,
            scene.Resolve<NameTagViewController>().View.nameText.Content,
            scene.Resolve<BusinessCardViewController>().View.userName.Content,
            Chat(amira).Lines.Last().sender.Content,
            Chat(amira).Lines.Last().message.Content,
            Chat(amira).View.partnerName.Content,
            notice,
        };

        // U+2060 is the invisible word joiner. With it taken out, the line must equal what Ben
        // typed, so the tags were neither removed nor altered.
        Assert.Equal("<color=red>red</color>", Chat(amira).Lines.Last().message.Content.Replace("\u2060", string.Empty, StringComparison.Ordinal));
        // Parsing must give no bold, no size and no pure red, the three effects Ben tried. Other
        // colours are allowed because the notice puts his name in orange, whose green part is well
        // above 0.1.
        Assert.All(texts, t => Assert.All(RichText.Parse(t), span =>
            Assert.True(span is { Bold: false, Size: null } && span.Color is not { R: > 0.9f, G: < 0.1f, B: < 0.1f }, "a tag took effect in " + t)));
    }
}
