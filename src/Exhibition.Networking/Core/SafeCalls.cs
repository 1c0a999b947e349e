using Exhibition.Engine.Logging;

namespace Exhibition.Networking.Core;

/// <summary>
/// Calls into code outside the layer (event handlers, behaviour hooks) so that one failing call is logged and the
/// ones after it still run.
/// </summary>
internal static class SafeCalls
{
    public static void Raise(Action? handler, string failure)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, failure);
        }
    }

    public static void Raise<T>(Action<T>? handler, T argument, string failure)
    {
        try
        {
            handler?.Invoke(argument);
        }
        catch (Exception e)
        {
            Log.Exception(e, failure);
        }
    }

    public static void Call(NetworkBehaviour behaviour, Action<NetworkBehaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e, behaviour.GetType().Name + " failed");
        }
    }
}
