namespace Exhibition.Host;

/// <summary>The iOS bridge: one call of the app's function of the operation's name.</summary>
public sealed class IOSNativeSender(IHostFunctionBridge bridge) : BridgedNativeSender
{
    protected override void Send(string method, object? argument = null) => bridge.Call(method, argument);

    protected override T Query<T>(string method) => bridge.Query<T>(method);
}
