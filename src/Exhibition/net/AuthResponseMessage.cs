/*
 * Carries the sign-in result as a code and a text; the client's Authenticator decides by the code
 * alone and only logs the text.
 */
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Net;

/// <summary>The server's answer to <see cref="AuthRequestMessage"/>.</summary>
public sealed class AuthResponseMessage : INetworkMessage
{
    public const byte SuccessCode = 100;
    public const string Success = "Success";
    public const byte InvalidCredentialsCode = 200;
    public const string InvalidCredentials = "Invalid Credentials";

    public byte code;
    public string? message;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteByte(code);
        writer.WriteString(message);
    }

    /// <summary>
    /// Reads in the order Serialize writes, code then message; change both together.
    /// </summary>
    public void Deserialize(NetworkReader reader)
    {
        code = reader.ReadByte();
        message = reader.ReadString();
    }
}
