using Exhibition.Networking.Core;

namespace Exhibition.Social;

/// <summary>
/// The in-world private chat window, when a build has one in its stage: whether it is open, who the visitor
/// chats with, and what the avatar's chat calls do to it. Without it chats run in the host's own chat page.
/// </summary>
public interface IChatWindow
{
    bool InChat { get; }

    NetworkIdentity? chatTarget { get; set; }

    void OpenChatWindow(NetworkIdentity target);

    void WriteMessage(NetworkIdentity sender, string message, bool writeToHistory);

    void Close();

    /// <summary>The floor now passes messages between the local user and <paramref name="partner"/> (either side accepted).</summary>
    void Accepted(NetworkIdentity partner);

    /// <summary><paramref name="partner"/> refused the local user's chat request.</summary>
    void Refused(NetworkIdentity partner);
}
