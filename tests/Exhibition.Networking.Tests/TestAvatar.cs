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
        RegisterCommand("CmdSay", (args, sender) =>
        {
            var text = args.ReadString();
            Said.Add(text);
            SayToAll(text);
        });
        RegisterCommand("CmdPoke", (_, sender) => Pokes.Add(sender), requiresOwner: false);
        RegisterCommand("CmdWhisper", (args, sender) =>
        {
            var target = args.ReadNetworkIdentity();
            var text = args.ReadString();
            if (target?.ConnectionToClient is { } connection)
            {
                using var writer = GetWriter();
                writer.WriteString(text);
                SendTargetRpc(connection, "TargetWhisper", writer);
            }
        });
        RegisterRpc("RpcHeard", args => Heard.Add(args.ReadString()));
        RegisterTargetRpc("TargetWhisper", args => Whispers.Add(args.ReadString()));
    }

    public string? Label
    {
        get => label;
        set => SetSyncVar(ref label, value, 1);
    }

    public int Score
    {
        get => score;
        set => SetSyncVar(ref score, value, 2);
    }

    public List<string?> Said { get; } = [];

    public List<NetworkConnection> Pokes { get; } = [];

    public List<string?> Heard { get; } = [];

    public List<string?> Whispers { get; } = [];

    public List<ulong> UpdateMasks { get; } = [];

    public List<string> Events { get; } = [];

    public void Say(string text)
    {
        using var writer = GetWriter();
        writer.WriteString(text);
        SendCommand("CmdSay", writer);
    }

    public void Poke() => SendCommand("CmdPoke");

    public void Whisper(NetworkIdentity target, string text)
    {
        using var writer = GetWriter();
        writer.WriteNetworkIdentity(target);
        writer.WriteString(text);
        SendCommand("CmdWhisper", writer);
    }

    public void SayToAll(string? text)
    {
        using var writer = GetWriter();
        writer.WriteString(text);
        SendRpc("RpcHeard", writer);
    }

    public override void OnStartServer() => Events.Add("start server");

    public override void OnStopServer() => Events.Add("stop server");

    public override void OnStartClient() => Events.Add("start client " + label);

    public override void OnStopClient() => Events.Add("stop client");

    public override void OnStartLocalPlayer() => Events.Add("local player");

    protected override void SerializeSyncVars(NetworkWriter writer, ulong mask)
    {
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
        if (mask != ulong.MaxValue)
        {
            UpdateMasks.Add(mask);
        }

        if ((mask & 1) != 0)
        {
            label = reader.ReadString();
        }

        if ((mask & 2) != 0)
        {
            score = reader.ReadPackedInt();
        }
    }
}
