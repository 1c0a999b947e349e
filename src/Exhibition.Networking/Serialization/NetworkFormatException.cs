namespace Exhibition.Networking.Serialization;

/// <summary>Bytes that do not form what the reader expects: too short, too long, or a length beyond its limit.</summary>
public sealed class NetworkReadException(string message) : Exception(message)
{
}

/// <summary>A value that cannot be written within the wire's limits (a string too long, a missing record).</summary>
public sealed class NetworkWriteException(string message) : Exception(message)
{
}
