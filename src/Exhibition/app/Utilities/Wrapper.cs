namespace Exhibition.App;

/// <summary>A holder bound before its value exists; read <see cref="value"/> at the time of use.</summary>
public sealed class Wrapper<T>
    where T : class
{
    public T? value;
}
