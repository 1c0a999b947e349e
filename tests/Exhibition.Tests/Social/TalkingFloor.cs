using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Testing;
using Exhibition.Ui;

namespace Exhibition.Tests.Social;

/// <summary>
/// A floor with visitors who talk: each has a notification center, and the test reaches their chat windows, their
/// copies of each other and the notices they were shown; it can also send a command the way a modified client would.
/// </summary>
internal sealed class TalkingFloor : IDisposable
{
    public const int AmiraId = 21;
    public const int BenId = 22;
    public const int ChenId = 23;

    private readonly Dictionary<ExhibitionHost, NotifcationController> centers = [];

    public TalkingFloor() => Floor.Until(() => Floor.IsServing, what: "the floor server");

    public MemoryFloor Floor { get; } = new(deployment: new DeploymentSettings { moderationToken = "moderationtoken0123456789" });

    public ChatSettings Limits => Floor.ServerHost.Resolve<ChatSettings>();

    public ExhibitionHost Join(int userId, string name, ClientType role = ClientType.Client, BuildType build = BuildType.Client, Action<ContainerBuilder>? bindings = null)
    {
        var host = Floor.AddVisitor(userId, name, new AvatarCustomization(), role: role, build: build, bindings: bindings);
        centers[host] = MemoryFloor.AddNotificationCenter(host);
        Floor.Until(() => MemoryFloor.Own(host) is not null, what: name + "'s avatar");
        return host;
    }

    /// <summary>Amira, Ben and Chen, each with the others' avatars in sight.</summary>
    public (ExhibitionHost Amira, ExhibitionHost Ben, ExhibitionHost Chen) JoinThree()
    {
        var amira = Join(AmiraId, "Amira Haddad");
        var ben = Join(BenId, "Ben Carter");
        var chen = Join(ChenId, "Chen Wei");
        SeeEachOther(amira, ben, chen);
        return (amira, ben, chen);
    }

    public void SeeEachOther(params ExhibitionHost[] hosts) =>
        Floor.Until(() => hosts.All(h => hosts.Where(o => o != h).All(o => MemoryFloor.CopyOf(h, UserId(o)) is not null)), what: "the visitors' copies");

    public static int UserId(ExhibitionHost host) => host.Resolve<UserData>().userID;

    public static ChatViewController Chat(ExhibitionHost host) => MemoryFloor.Scene(host).Resolve<ChatViewController>();

    public static AvatarNetwork Own(ExhibitionHost host) => MemoryFloor.Own(host)!;

    /// <summary><paramref name="host"/>'s copy of <paramref name="other"/>'s avatar.</summary>
    public static AvatarNetwork CopyOf(ExhibitionHost host, ExhibitionHost other) => MemoryFloor.CopyOf(host, UserId(other))!;

    /// <summary><paramref name="host"/> opens the chat on <paramref name="other"/>, as the card's chat button does.</summary>
    public static void StartChat(ExhibitionHost host, ExhibitionHost other) =>
        MemoryFloor.Scene(host).Resolve<StageSceneManager>().StartChat(CopyOf(host, other));

    /// <summary>Types into the chat window and sends.</summary>
    public static void Say(ExhibitionHost host, string text)
    {
        var chat = Chat(host);
        chat.View.MessageInput.Text = text;
        chat.Send();
    }

    /// <summary>The conversation the window shows: sender label without its colour tag, and the message.</summary>
    public static List<string> Shown(ExhibitionHost host) =>
        [.. Chat(host).Lines.Select(l => Engine.Ui.RichText.StripTags(l.sender.Content) + ": " + l.message.Content)];

    /// <summary>The titled notices open on a visitor's screen.</summary>
    public List<(string Title, string Text)> Notices(ExhibitionHost host) =>
        [.. centers[host].slidePool.SceneObject.GetComponentsInChildren<SlideNotificationView>(includeInactive: true)
            .Where(v => v.notification.IsOpen).Select(v => (v.notification.title, v.notification.description))];

    /// <summary>Sends a command on the visitor's own avatar with arguments of the test's making.</summary>
    public static void SendRaw(ExhibitionHost host, string command, Action<NetworkWriter> write)
    {
        var avatar = Own(host);
        var args = new NetworkWriter(64);
        write(args);
        host.Resolve<AvatarNetworkManager>().Client!.Send(new CommandMessage
        {
            netId = avatar.NetId,
            componentIndex = avatar.ComponentIndex,
            functionId = StableHash.FunctionId(command),
            args = args.WrittenMemory.ToArray(),
        });
    }

    public void Frames(int count) => Floor.Frames(count);

    public void Seconds(double seconds) => Floor.Frames((int)Math.Ceiling(seconds / MemoryFloor.FrameSeconds));

    public void Until(Func<bool> condition, string what) => Floor.Until(condition, 600, what);

    public void Dispose() => Floor.Dispose();
}
