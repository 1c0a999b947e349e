/*
 * Checks how the senders for Android, iOS and the browser pass calls on to their host, and what
 * happens where no host exists. For Android a fake bridge hands out a recording object, so the
 * tests can compare method names and arguments and supply the answers. The unavailable bridge
 * stands for a platform without a host, where the senders can still be created but their calls
 * throw.
 */
using Exhibition.Engine.Logging;
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class BridgedNativeSenderTests
{
    [Fact]
    public void Android_calls_the_host_activity_with_the_argument_unchanged()
    {
        var activity = new RecordingHostObject();
        var sender = new AndroidNativeSender(new Bridge(activity));

        // The web view flag does not reach the activity: the recorded call holds the address
        // alone.
        sender.goTo("https://example.org/", tryOpenWebView: true);
        sender.OpenChat(17);
        sender.SetFloor(2);
        sender.EnterRoom("-3");
        sender.logout();

        Assert.Equal(
            [("GoTo", new object?[] { "https://example.org/" }), ("OpenChat", [17]), ("SetFloor", [2]), ("EnterRoom", ["-3"]), ("Logout", [])],
            activity.Calls.Select(c => (c.Method, c.Arguments)),
            new CallComparer());
        // A number has to cross as a boxed int and not as text.
        Assert.IsType<int>(activity.Calls[1].Arguments[0]);
    }

    [Fact]
    public void Android_answers_the_two_queries_from_the_host()
    {
        var activity = new RecordingHostObject { Floor = 3, User = "{\"id\":5}" };
        var sender = new AndroidNativeSender(new Bridge(activity));

        Assert.Equal(3, sender.GetDefaultFloor());
        Assert.Equal("{\"id\":5}", sender.GetUserInfo());
        // Android has no answer for the network settings, so this query throws without asking the
        // host.
        Assert.Throws<NotImplementedException>(() => sender.getNetworkSettings());
    }

    [Fact]
    public void Off_Android_the_lookup_failure_is_logged_once_and_every_call_fails()
    {
        // Capturing starts before the sender is created, so the failure is counted whether it is
        // logged on creation or at the first call.
        using var log = Log.Capture();

        var sender = new AndroidNativeSender(new UnavailableHostBridge("Android"));
        var first = Assert.Throws<InvalidOperationException>(() => sender.OpenChat(1));
        Assert.Throws<InvalidOperationException>(() => sender.GetDefaultFloor());

        Assert.Contains("not available on this platform", first.Message, StringComparison.Ordinal);
        // Two calls failed, yet there is a single error entry, so later calls throw without
        // logging again.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("iOS")]
    [InlineData("browser")]
    public void The_iOS_and_browser_senders_say_they_are_not_available_here(string platform)
    {
        var bridge = new UnavailableHostBridge(platform);
        INativeSender sender = platform == "iOS" ? new IOSNativeSender(bridge) : new WebGLNativeSender(bridge);

        // The exception type differs from the Android case, and Assert.Throws accepts the exact
        // type only, so the two cannot be swapped.
        var error = Assert.Throws<PlatformNotSupportedException>(() => sender.GetDefaultFloor());

        Assert.Equal("The " + platform + " host bridge is not available on this platform.", error.Message);
    }

    /// <summary>
    /// Answers only for the expected class and its "instance" field, so a sender that looks up
    /// another name fails the test.
    /// </summary>
    private sealed class Bridge(IHostObject activity) : IAndroidClassBridge
    {
        public IHostObject GetStaticObject(string className, string fieldName) =>
            className == AndroidNativeSender.HostClass && fieldName == "instance" ? activity : throw new InvalidOperationException("unknown class");
    }

    private sealed class RecordingHostObject : IHostObject
    {
        public List<(string Method, object?[] Arguments)> Calls { get; } = [];

        public int Floor { get; init; }

        public string User { get; init; } = string.Empty;

        public void Call(string method, params object?[] arguments) => Calls.Add((method, arguments));

        /// <summary>
        /// The cast through object unboxes, so the type asked for must match: the floor can be read
        /// as int but not as long. An unexpected method throws with its name as the message.
        /// </summary>
        public T Call<T>(string method, params object?[] arguments) => method switch
        {
            "GetDefaultFloor" => (T)(object)Floor,
            "GetUserInfo" => (T)(object)User,
            _ => throw new InvalidOperationException(method),
        };
    }

    /// <summary>
    /// Compares the arguments element by element, because the default equality of a tuple would
    /// compare the two arrays by reference and find equal calls different.
    /// </summary>
    private sealed class CallComparer : IEqualityComparer<(string, object?[])>
    {
        public bool Equals((string, object?[]) x, (string, object?[]) y) => x.Item1 == y.Item1 && x.Item2.SequenceEqual(y.Item2);

        /// <summary>
        /// Hashes the method name alone, which keeps equal calls at equal hashes.
        /// </summary>
        public int GetHashCode((string, object?[]) obj) => obj.Item1.GetHashCode(StringComparison.Ordinal);
    }
}
