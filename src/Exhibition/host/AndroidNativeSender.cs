using Exhibition.Engine.Logging;

namespace Exhibition.Host;

/// <summary>
/// The Android bridge: the running host activity, found once through the static field "instance" of the
/// host class, gets one instance-method call per operation.
/// </summary>
public sealed class AndroidNativeSender : BridgedNativeSender
{
    public const string HostClass = "com.Morbeck.Gantrel.OverrideTarvoActivity";
    public const string InstanceField = "instance";

    private readonly IHostObject? activity;
    private readonly string lookupProblem = string.Empty;

    public AndroidNativeSender(IAndroidClassBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        try
        {
            activity = bridge.GetStaticObject(HostClass, InstanceField);
        }
        catch (Exception e)
        {
            // Logged once here; every later call fails with the reason.
            lookupProblem = e.Message;
            Log.Error(e.Message);
        }
    }

    protected override void Send(string method, object? argument = null)
    {
        var host = Activity();
        if (argument is null)
        {
            host.Call(method);
        }
        else
        {
            host.Call(method, argument);
        }
    }

    protected override T Query<T>(string method) => Activity().Call<T>(method);

    private IHostObject Activity() =>
        activity ?? throw new InvalidOperationException("The Android host activity " + HostClass + " is not available: " + lookupProblem);
}
