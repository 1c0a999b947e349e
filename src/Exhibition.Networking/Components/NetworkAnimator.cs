/*
 * Parameter changes flow through three stages here: a setter applies a value to the local animator
 * at once and records it, the owner's copy queues it, and LateUpdate packs the queue into one
 * AnimatorMessage when the send interval allows. On receiving copies, AcceptFromOwner and
 * AcceptFromServer decode that payload through ReadEntries, which stores the values and drives the
 * animator. The dictionary of known values is shared by both directions and also feeds the initial
 * state and any animator attached later. Triggers are momentary, so they are queued and applied
 * but not stored there.
 */
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Components;

/// <summary>
/// Relays animator parameters from the owner to the other clients: integers, floats and booleans when they
/// change, triggers each time they are set or cleared (in that order), all by the stable hash of the parameter's
/// name and at most <see cref="sendRate"/> times per second. The server keeps the last values so late joiners start with them.
/// </summary>
public sealed class NetworkAnimator : NetworkBehaviour
{
    /// <summary>
    /// These numbers travel as the first byte of every entry, so both ends must agree on them;
    /// changing one makes peers misread the value that follows.
    /// </summary>
    private const byte IntKind = 0;
    private const byte FloatKind = 1;
    private const byte BoolKind = 2;
    private const byte TriggerKind = 3;
    private const byte TriggerResetKind = 4;

    /// <summary>Messages per second the owner sends at most.</summary>
    public float sendRate = 20f;

    /// <summary>A float change smaller than this is not sent.</summary>
    public float floatThreshold = 0.001f;

    /// <summary>
    /// Last accepted value per name hash, on owner and receivers alike. Triggers stay out,
    /// otherwise a late joiner or a newly attached animator would fire old ones again.
    /// </summary>
    private readonly Dictionary<int, Parameter> known = [];
    /// <summary>
    /// Keyed by hash, so several changes between two sends collapse into the newest: setting 1, 2,
    /// then 3 sends only 3.
    /// </summary>
    private readonly Dictionary<int, Parameter> pending = [];
    /// <summary>
    /// A list rather than a dictionary, because repeats and the order of set and reset both matter.
    /// </summary>
    private readonly List<(int Hash, byte Kind)> pendingTriggers = [];
    private readonly NetworkReader relayReader = new();
    private IAnimatorParameters? animator;
    private double nextSend;

    /// <summary>The animator that receives the parameters; a new one is brought up to the last known values.</summary>
    public IAnimatorParameters? Animator
    {
        get => animator;
        set
        {
            animator = value;
            if (value is null)
            {
                return;
            }

            foreach (var (hash, parameter) in known)
            {
                ApplyTo(value, hash, parameter);
            }
        }
    }

    public void SetInteger(string name, int value) => SetInteger(StableHash.ParameterHash(name), value);

    public void SetFloat(string name, float value) => SetFloat(StableHash.ParameterHash(name), value);

    public void SetBool(string name, bool value) => SetBool(StableHash.ParameterHash(name), value);

    public void SetTrigger(string name) => SetTrigger(StableHash.ParameterHash(name));

    public void SetInteger(int nameHash, int value) => Set(nameHash, new Parameter(IntKind, value, 0));

    public void SetFloat(int nameHash, float value) => Set(nameHash, new Parameter(FloatKind, 0, value));

    public void SetBool(int nameHash, bool value) => Set(nameHash, new Parameter(BoolKind, value ? 1 : 0, 0));

    /// <summary>
    /// There is no comparison with an earlier value, so two calls before a send queue two entries
    /// and the trigger is relayed twice.
    /// </summary>
    public void SetTrigger(int nameHash)
    {
        animator?.SetTrigger(nameHash);
        if (IsOwned)
        {
            pendingTriggers.Add((nameHash, TriggerKind));
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StableHash.ParameterHash(name));

    /// <summary>Clears a trigger that has not fired yet, here and on the other clients.</summary>
    public void ResetTrigger(int nameHash)
    {
        (animator as IAnimatorTriggerReset)?.ResetTrigger(nameHash);
        if (IsOwned)
        {
            pendingTriggers.Add((nameHash, TriggerResetKind));
        }
    }

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        // Only the initial state carries values; later changes travel in AnimatorMessage. The zero
        // count still has to be written because OnDeserialize reads one in either case.
        if (!initialState)
        {
            writer.WriteVarUInt(0);
            return;
        }

        writer.WriteVarUInt((ulong)known.Count);
        foreach (var (hash, parameter) in known)
        {
            WriteEntry(writer, hash, parameter);
        }
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        if (!initialState)
        {
            // Consumes the zero count so that the reader stands at whatever follows this
            // component's data.
            reader.ReadVarUInt();
            return;
        }

        ReadEntries(reader, apply: true);
    }

    /// <summary>Server: parameter changes from the owner; false when they cannot be read.</summary>
    internal bool AcceptFromOwner(ReadOnlyMemory<byte> payload)
    {
        // A read failure becomes false instead of an exception, and ReadEntries has then stored
        // and applied nothing.
        try
        {
            relayReader.SetBuffer(payload);
            ReadEntries(relayReader, apply: true);
            return true;
        }
        catch (NetworkReadException)
        {
            return false;
        }
    }

    /// <summary>Client: changes relayed from another client's copy.</summary>
    internal void AcceptFromServer(ReadOnlyMemory<byte> payload)
    {
        // The owner already applied its own changes when they were set; a relayed older value
        // would overwrite a newer local one. Unlike AcceptFromOwner, a malformed payload throws to
        // the caller.
        if (!IsOwned)
        {
            relayReader.SetBuffer(payload);
            ReadEntries(relayReader, apply: true);
        }
    }

    protected override void LateUpdate()
    {
        if (!IsClient || !IsOwned || (pending.Count == 0 && pendingTriggers.Count == 0))
        {
            return;
        }

        var now = World.Clock.UnscaledTime;
        if (now < nextSend)
        {
            return;
        }

        var interval = 1.0 / Math.Max(1f, sendRate);
        // Steps from the planned time rather than from now, so late frames do not lower the
        // average rate. At 20 per second, a send planned for 1.00 but made at 1.01 puts the next
        // at 1.05, not 1.06. After a pause, at 3.00, the old plan lies too far back and the next
        // becomes 3.05.
        nextSend = nextSend + interval >= now ? nextSend + interval : now + interval;
        using var writer = GetWriter();
        writer.WriteVarUInt((ulong)(pending.Count + pendingTriggers.Count));
        foreach (var (hash, parameter) in pending)
        {
            WriteEntry(writer, hash, parameter);
        }

        // Triggers follow the values, so a receiver has the new parameters in place before a
        // trigger fires.
        foreach (var (hash, kind) in pendingTriggers)
        {
            WriteEntry(writer, hash, new Parameter(kind, 0, 0));
        }

        pending.Clear();
        pendingTriggers.Clear();
        // The payload is a view of the writer's memory, so Send must run before the writer is
        // disposed at the end of the method.
        Identity.Client?.Send(new AnimatorMessage { netId = NetId, payload = writer.WrittenMemory });
    }

    /// <summary>
    /// Layout is kind, hash, then a value whose form depends on the kind; triggers end after the
    /// hash. ReadEntries must mirror any change.
    /// </summary>
    private static void WriteEntry(NetworkWriter writer, int hash, Parameter parameter)
    {
        writer.WriteByte(parameter.Kind);
        writer.WriteInt(hash);
        switch (parameter.Kind)
        {
            case IntKind:
                writer.WritePackedInt(parameter.Int);
                break;
            case FloatKind:
                writer.WriteFloat(parameter.Float);
                break;
            case BoolKind:
                writer.WriteBool(parameter.Int != 0);
                break;
        }
    }

    private static void ApplyTo(IAnimatorParameters target, int hash, Parameter parameter)
    {
        switch (parameter.Kind)
        {
            case IntKind:
                target.SetInteger(hash, parameter.Int);
                break;
            case FloatKind:
                target.SetFloat(hash, parameter.Float);
                break;
            case BoolKind:
                target.SetBool(hash, parameter.Int != 0);
                break;
            case TriggerKind:
                target.SetTrigger(hash);
                break;
            case TriggerResetKind:
                (target as IAnimatorTriggerReset)?.ResetTrigger(hash);
                break;
        }
    }

    /// <summary>
    /// An unchanged value stops here, reaching neither the animator nor the queue. Copies that are
    /// not owned still apply the change locally but do not send it.
    /// </summary>
    private void Set(int hash, Parameter parameter)
    {
        if (known.TryGetValue(hash, out var old) && Same(old, parameter))
        {
            return;
        }

        known[hash] = parameter;
        if (animator is not null)
        {
            ApplyTo(animator, hash, parameter);
        }

        if (IsOwned)
        {
            pending[hash] = parameter;
        }
    }

    /// <summary>
    /// Floats are compared with the last accepted value, so small steps add up: from 0, with a
    /// threshold of 0.001, 0.0004 and 0.0008 are skipped but 0.0012 passes.
    /// </summary>
    private bool Same(Parameter a, Parameter b) =>
        a.Kind == b.Kind && a.Int == b.Int && (a.Kind != FloatKind || MathF.Abs(a.Float - b.Float) < floatThreshold);

    private void ReadEntries(NetworkReader reader, bool apply = true)
    {
        // Read everything first, so a malformed block changes nothing.
        var count = reader.ReadCount(minimumElementBytes: 5);
        // The count comes from the peer, so only up to 64 entries go on the stack; larger blocks
        // use the heap.
        Span<Entry> entries = count <= 64 ? stackalloc Entry[count] : new Entry[count];
        for (var i = 0; i < count; i++)
        {
            var kind = reader.ReadByte();
            var hash = reader.ReadInt();
            entries[i] = kind switch
            {
                IntKind => new Entry(hash, new Parameter(kind, reader.ReadPackedInt(), 0)),
                FloatKind => new Entry(hash, new Parameter(kind, 0, reader.ReadFloat())),
                BoolKind => new Entry(hash, new Parameter(kind, reader.ReadBool() ? 1 : 0, 0)),
                TriggerKind or TriggerResetKind => new Entry(hash, new Parameter(kind, 0, 0)),
                _ => throw new NetworkReadException("Unknown animator parameter kind " + kind + "."),
            };
        }

        if (!apply)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (entry.Parameter.Kind is not (TriggerKind or TriggerResetKind))
            {
                known[entry.Hash] = entry.Parameter;
            }

            if (animator is not null)
            {
                ApplyTo(animator, entry.Hash, entry.Parameter);
            }
        }
    }

    /// <summary>
    /// Int also holds booleans as 0 or 1, and the field a kind does not use is 0, which lets Same
    /// compare Int for every kind.
    /// </summary>
    private readonly record struct Parameter(byte Kind, int Int, float Float);

    private readonly record struct Entry(int Hash, Parameter Parameter);
}
