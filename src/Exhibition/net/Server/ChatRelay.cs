using Exhibition.Config;

namespace Exhibition.Net;

/// <summary>
/// The floor server's memory of one avatar's conversations, kept on its server copy: whom its user asked for a
/// chat (so that only an answer to a real request is passed on), with whom a chat was accepted (so that private
/// messages and end-chat calls pass only within such a pair), and the connection's allowance of messages.
/// Avatars are named by network id; an avatar that left never comes back under the same one.
/// </summary>
public sealed class ChatRelay(ChatSettings settings)
{
    private readonly HashSet<uint> asked = [];
    private readonly HashSet<uint> partners = [];
    private readonly MessageAllowance allowance = new(settings.messagesPerSecond, settings.messageBurst);
    private bool throttled;
    private bool reported;

    public ChatSettings Settings => settings;

    /// <summary>This avatar's user asked <paramref name="receiver"/> for a chat.</summary>
    public void Asked(uint receiver) => asked.Add(receiver);

    /// <summary>Takes the request this avatar's user made of <paramref name="responder"/>; false when there was none.</summary>
    public bool TakeRequest(uint responder) => asked.Remove(responder);

    /// <summary>A chat between this avatar and <paramref name="partner"/> was accepted.</summary>
    public void Pair(uint partner) => partners.Add(partner);

    public bool IsPartner(uint other) => partners.Contains(other);

    /// <summary>Spends one message of the connection's allowance; false when it sends faster than it may.</summary>
    public bool TrySpend(double now)
    {
        var spent = allowance.TrySpend(now);
        throttled = !spent;
        if (spent)
        {
            reported = false;
        }

        return spent;
    }

    /// <summary>True once per run of refused messages, so that a flood is logged once, not line by line.</summary>
    public bool ReportThrottled()
    {
        if (!throttled || reported)
        {
            return false;
        }

        reported = true;
        return true;
    }
}
