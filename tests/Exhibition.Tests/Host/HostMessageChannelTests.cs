/*
 * Covers how text lines from a host become messages for the bridge, first through
 * HostMessage.Parse alone and then through a HostMessageChannel that reads an input and hands
 * messages to a World. The channel tests depend on an order of steps: register a CountingReceiver,
 * start the channel, await Completion so the input is read to its end, then step the world, which
 * is when messages are delivered. The receiver's counters and the output writer show what got
 * through.
 */
using System.IO.Pipelines;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class HostMessageChannelTests
{
    private readonly World world = new();
    private readonly MainNativeReceiver bridge;

    public HostMessageChannelTests()
    {
        bridge = world.CreatePersistentObject("MainNativeReceiver").AddComponent(new MainNativeReceiver());
        // xUnit builds a new instance for each test case, so every case has its own world and
        // bridge, already one frame old.
        world.Step(0.02f);
    }

    [Theory]
    [InlineData("{\"message\":\"ChangeFloor\",\"argument\":\"2\"}", "ChangeFloor", "2")]
    [InlineData("{\"message\":\"ChangeFloor\",\"argument\":2}", "ChangeFloor", "2")]
    [InlineData("{\"message\":\"ChangeAvatar\"}", "ChangeAvatar", null)]
    [InlineData("{\"object\":\"Bridge\",\"message\":\"receivedNotification\",\"argument\":\"{\\\"a\\\":1}\"}", "receivedNotification", "{\"a\":1}")]
    public void A_line_is_read_as_a_message_for_the_bridge(string line, string message, string? argument)
    {
        var parsed = HostMessage.Parse(line, out _);

        // Three of the four lines name no object, so an absent object must become "Bridge". The
        // number 2 must come out as the text "2", and an absent argument as null.
        Assert.Equal(new HostMessage("Bridge", message, argument), parsed);
    }

    [Theory]
    [InlineData("ChangeFloor 2")]
    [InlineData("[1,2]")]
    [InlineData("{\"argument\":\"2\"}")]
    [InlineData("{\"message\":\"ChangeFloor\",\"argument\":[2]}")]
    [InlineData("{\"message\":\"ChangeFloor\",\"object\":3}")]
    public void Lines_that_are_not_messages_are_refused(string line) => Assert.Null(HostMessage.Parse(line, out _));

    [Fact]
    public async Task Messages_arrive_between_frames_and_the_floor_question_is_answered()
    {
        var pipe = new Pipe();
        using var input = new StreamReader(pipe.Reader.AsStream());
        using var output = new StringWriter();
        using var channel = new HostMessageChannel(input, output, world);
        var receiver = new CountingReceiver();
        bridge.SetNativeReceiver(receiver);
        var delivered = new List<string>();
        channel.Delivered += m => delivered.Add(m.Message);
        channel.Start();

        // Disposing the writer completes the pipe, which the channel reads as the end of its
        // input; without that, Completion would not finish.
        await using (var writer = new StreamWriter(pipe.Writer.AsStream()))
        {
            // The empty line between the messages and the CRLF after the last one must not produce
            // messages of their own.
            await writer.WriteAsync("{\"message\":\"ChangeAvatar\"}\n\n{\"message\":\"GetFloor\"}\r\n");
        }

        await channel.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        // Completion only means that reading has ended; nothing reaches the receiver before the
        // next world step.
        Assert.Equal(0, receiver.AvatarChanges);

        world.Step(0.02f);

        Assert.Equal(1, receiver.AvatarChanges);
        Assert.Equal(["ChangeAvatar", "GetFloor"], delivered);
        Assert.Equal("{\"answer\":\"GetFloor\",\"value\":3}", output.ToString().Trim());
    }

    [Fact]
    public async Task Unreadable_overlong_and_misaddressed_lines_are_logged_and_the_rest_delivered()
    {
        using var log = Log.Capture();
        // The argument alone fills MaxLineLength, so the JSON around it pushes the line over the
        // limit.
        var overlong = "{\"message\":\"receivedNotification\",\"argument\":\"" + new string('x', HostMessage.MaxLineLength) + "\"}";
        using var input = new StringReader("not json\n" + overlong + "\n{\"object\":\"Door\",\"message\":\"GetFloor\"}\n{\"message\":\"ChangeAvatar\"}");
        using var output = new StringWriter();
        using var channel = new HostMessageChannel(input, output, world);
        var receiver = new CountingReceiver();
        bridge.SetNativeReceiver(receiver);

        channel.Start();
        await channel.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        world.Step(0.02f);

        Assert.Equal(1, receiver.AvatarChanges);
        // Only the overlong line asks for a notification, so zero shows it was not delivered.
        Assert.Equal(0, receiver.Notifications);
        Assert.True(log.ContainsPart(LogLevel.Error, "unreadable host message dropped"));
        Assert.True(log.ContainsPart(LogLevel.Error, "was dropped"));
        Assert.True(log.ContainsPart(LogLevel.Error, "is for \"Door\", which does not exist"));
        // The GetFloor line was addressed to "Door", so it must not be answered by the bridge.
        Assert.Empty(output.ToString());
    }

    private sealed class CountingReceiver : INativeReceiver
    {
        public int AvatarChanges { get; private set; }

        public int Notifications { get; private set; }

        public void receivedNotification(string json) => Notifications++;

        public void TeleportToMeeting(string meetingID)
        {
        }

        public void ChangeAvatar() => AvatarChanges++;

        public void ChangeFloor(string id)
        {
        }

        public int GetFloor() => 3;
    }
}
