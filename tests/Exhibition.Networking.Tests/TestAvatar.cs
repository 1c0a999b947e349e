/*
 * Gives the networking tests a behaviour whose traffic can be inspected. The public methods send a
 * command or remote call by name, and the handler registered in the constructor under that name
 * stores its arguments in a list that a test reads afterwards. The two synchronised variables are
 * tracked as bits of a mask, and the serialise and deserialise methods must agree on those bits
 * and on their order.
 */
using Exhibition.Networking.Core;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

/// <summary>A networked behaviour with two synchronised variables, commands and remote calls, recording what arrives.</summary>
internal sealed class TestAvatar : NetworkBehaviour
{
    private string? label;
    private int score;

    public TestAvatar()
    {
        // One call passes through both directions: the command records the text in Said, then
        // sends it out again as RpcHeard, which fills Heard on the receiving side.
        RegisterCommand<string?>("CmdSay", (text, _) =>
        {
            Said.Add(text);
            SayToAll(text);
        });
        // The one command here registered with requiresOwner off, so that a connection that does
        // not own the object can use it. It records the caller.
        RegisterCommand("CmdPoke", Pokes.Add, requiresOwner: false);
        RegisterCommand<NetworkIdentity?, string?>("CmdWhisper", (target, text, _) =>
        {
            // A target that is null or has no client connection ends the whisper here, without an
            // error to the sender.
            if (target?.ConnectionToClient is { } connection)
            {
                SendTargetRpc(connection, "TargetWhisper", text);
            }
        });
        RegisterCommand<int, bool, string?>("CmdTally", (count, flag, note, _) => Tallies.Add((count, flag, note)));
        RegisterRpc<string?>("RpcHeard", Heard.Add);
        RegisterTargetRpc<string?>("TargetWhisper", Whispers.Add);
    }

    public string? Label
    {
        get => label;
        // The last argument is a mask bit, not an index: label has 1 and score has 2, so a third
        // variable would take 4.
        set => SetSyncVar(ref label, value, 1);
    }

    public int Score
    {
        get => score;
        set => SetSyncVar(ref score, value, 2);
    }

    public List<string?> Said { get; } = [];

    public List<NetworkConnection> Pokes { get; } = [];

    public List<(int Count, bool Flag, string? Note)> Tallies { get; } = [];

    public List<string?> Heard { get; } = [];

    public List<string?> Whispers { get; } = [];

    public List<ulong> UpdateMasks { get; } = [];

    public List<string> Events { get; } = [];

    public void Say(string text) => SendCommand<string?>("CmdSay", text);

    public void Poke() => SendCommand("CmdPoke");

    public void Tally(int count, bool flag, string? note) => SendCommand("CmdTally", count, flag, note);

    /// <summary>Sends <c>CmdSay</c> with a number where its registration takes a string.</summary>
    public void SayNumber(int number) => SendCommand("CmdSay", number);

    public void Whisper(NetworkIdentity target, string text) => SendCommand<NetworkIdentity?, string?>("CmdWhisper", target, text);

    public void SayToAll(string? text) => SendRpc("RpcHeard", text);

    /// <summary>Registers (or replaces) a command taking a text, after construction.</summary>
    public void RegisterTextCommand(string name, Action<string?> handler) => RegisterCommand<string?>(name, (text, _) => handler(text));

    /// <summary>Replaces the handler of <c>RpcHeard</c>.</summary>
    public void ReplaceHeard(Action<string?> handler) => RegisterRpc("RpcHeard", handler);

    public void SendTextCommand(string name, string? text) => SendCommand(name, text);

    public override void OnStartServer() => Events.Add("start server");

    public override void OnStopServer() => Events.Add("stop server");

    /// <summary>
    /// The label is read at the moment of the call, so the entry shows whether the synchronised
    /// value was already in place.
    /// </summary>
    public override void OnStartClient() => Events.Add("start client " + label);

    public override void OnStopClient() => Events.Add("stop client");

    public override void OnStartLocalPlayer() => Events.Add("local player");

    protected override void SerializeSyncVars(NetworkWriter writer, ulong mask)
    {
        // Values carry no tag of their own, so the reader depends on the same mask and order. Mask
        // 2 writes the score alone, mask 3 the label and then the score.
        if ((mask & 1) != 0)
        {
            writer.WriteString(label);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedInt(score);
        }
    }

    protected override void DeserializeSyncVars(NetworkReader reader, ulong mask)
    {
        // A mask with all bits set reads both variables but is not recorded, so UpdateMasks lists
        // just the narrower updates.
        if (mask != ulong.MaxValue)
        {
            UpdateMasks.Add(mask);
        }

        if ((mask & 1) != 0)
        {
            // Assigned to the field and not the property, so a value from the network does not go
            // through SetSyncVar again.
            label = reader.ReadString();
        }

        if ((mask & 2) != 0)
        {
            score = reader.ReadPackedInt();
        }
    }
}
