using System.Runtime.CompilerServices;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Core;

/// <summary>
/// The types a command or remote call may take as arguments, each with one fixed wire form: a networked-object
/// reference, a string, a boolean or a packed integer. Both ends of a call read and write through here, so a
/// call's registered argument types are exactly what travels.
/// </summary>
public static class CallArguments
{
    public static IReadOnlyList<Type> Supported { get; } = [typeof(NetworkIdentity), typeof(string), typeof(bool), typeof(int)];

    public static bool IsSupported(Type type) => Supported.Contains(type);

    internal static void Require(Type type, string call)
    {
        if (!IsSupported(type))
        {
            throw new InvalidOperationException(call + " takes a " + type.Name + "; a call argument is one of " + string.Join(", ", Supported.Select(t => t.Name)) + ".");
        }
    }

    internal static T Read<T>(NetworkReader reader)
    {
        if (typeof(T) == typeof(bool))
        {
            var value = reader.ReadBool();
            return Unsafe.As<bool, T>(ref value);
        }

        if (typeof(T) == typeof(int))
        {
            var value = reader.ReadPackedInt();
            return Unsafe.As<int, T>(ref value);
        }

        if (typeof(T) == typeof(string))
        {
            return (T)(object?)reader.ReadString()!;
        }

        return (T)(object?)reader.ReadNetworkIdentity()!;
    }

    internal static void Write<T>(NetworkWriter writer, T value)
    {
        if (typeof(T) == typeof(bool))
        {
            writer.WriteBool(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            writer.WritePackedInt(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(string))
        {
            writer.WriteString((string?)(object?)value);
        }
        else
        {
            writer.WriteNetworkIdentity((NetworkIdentity?)(object?)value);
        }
    }
}
