namespace Exhibition.Host;

/// <summary>The platform's bridge to Android classes: reads a static field of a host class.</summary>
public interface IAndroidClassBridge
{
    IHostObject GetStaticObject(string className, string fieldName);
}

/// <summary>An object of the host application whose instance methods can be called synchronously.</summary>
public interface IHostObject
{
    void Call(string method, params object?[] arguments);

    T Call<T>(string method, params object?[] arguments);
}

/// <summary>The iOS app's or the browser page's functions, called by name with at most one argument.</summary>
public interface IHostFunctionBridge
{
    void Call(string function, object? argument);

    T Query<T>(string function);
}

/// <summary>
/// The bridges of a platform that has no native host (desktops, servers): every use raises a clear
/// "not available on this platform" error.
/// </summary>
public sealed class UnavailableHostBridge(string platformName) : IAndroidClassBridge, IHostFunctionBridge
{
    public string Message => "The " + platformName + " host bridge is not available on this platform.";

    public IHostObject GetStaticObject(string className, string fieldName) => throw new PlatformNotSupportedException(Message);

    public void Call(string function, object? argument) => throw new PlatformNotSupportedException(Message);

    public T Query<T>(string function) => throw new PlatformNotSupportedException(Message);
}
