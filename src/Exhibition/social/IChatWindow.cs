using Exhibition.Networking.Core;

namespace Exhibition.Social;

/// <summary>
/// The in-world private chat window, when a build has one in its stage: who the visitor chats with, and
/// opening the window on a partner. Without it chats run in the host's own chat page.
/// </summary>
public interface IChatWindow
{
    NetworkIdentity? chatTarget { get; set; }

    void OpenChatWindow(NetworkIdentity target);
}
