namespace Exhibition.Backend;

/// <summary>The back end could not start (port taken, bad settings, unusable data folder).</summary>
public sealed class BackendStartException : Exception
{
    public BackendStartException(string message)
        : base(message)
    {
    }

    public BackendStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
