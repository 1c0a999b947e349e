using System.Numerics;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;

namespace Exhibition.Networking.Components;

/// <summary>
/// Owner-authoritative position and facing. The owner's client samples its transform at <see cref="sendRate"/>
/// and sends it when it changed; the server takes it for its copy and relays it to the other clients, which
/// play it back <see cref="interpolationDelay"/> seconds behind, interpolated between the owner's samples.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    private const int MaxSnapshots = 32;

    /// <summary>Samples per second the owner sends at most.</summary>
    public float sendRate = 20f;

    /// <summary>Movement below this distance counts as unchanged.</summary>
    public float positionThreshold = 0.001f;

    /// <summary>Turning below this many degrees counts as unchanged.</summary>
    public float rotationThreshold = 0.1f;

    /// <summary>How far behind the owner other clients play back, in seconds (two send intervals by default).</summary>
    public float interpolationDelay = 0.1f;

    private readonly List<Snapshot> snapshots = [];
    private Vector3 lastSentPosition;
    private Quaternion lastSentRotation;
    private bool sentOnce;
    private double nextSend;
    private double playbackTime = double.NaN;
    private double delay = double.NaN;
    private double lastSpacing;

    /// <summary>Samples this copy sent as the owner (load tests report the rate they offered).</summary>
    public long SamplesSent { get; private set; }

    /// <summary>Samples waiting to be played back (remote copies only).</summary>
    public int BufferedSnapshots => snapshots.Count;

    /// <summary>Server: a sample from the owner; false when it is refused (non-finite values).</summary>
    internal bool AcceptFromOwner(in TransformMessage message)
    {
        if (!IsFinite(message.position) || !IsFinite(message.rotation) || !double.IsFinite(message.time))
        {
            return false;
        }

        var rotation = Normalize(message.rotation);
        if (rotation is null)
        {
            return false;
        }

        Transform.SetPositionAndRotation(message.position, rotation.Value);
        return true;
    }

    /// <summary>
    /// Client: a relayed sample of another client's object. <paramref name="interval"/> is how often the server sends
    /// this object's samples now (seconds): the owner's rate when it is near, a low rate when it is far. Playback stays
    /// that much further behind, so it always has a next sample to move towards.
    /// </summary>
    internal void AcceptFromServer(in TransformSample sample, double interval)
    {
        if (IsOwned || !IsFinite(sample.Position) || !double.IsFinite(sample.Time) || Normalize(sample.Rotation) is not { } rotation)
        {
            return;
        }

        var sendInterval = 1.0 / Math.Max(1f, sendRate);
        var spacing = Math.Max(sendInterval, double.IsFinite(interval) ? interval : 0);
        if (snapshots.Count > 0)
        {
            var last = snapshots[^1];
            if (sample.Time <= last.Time)
            {
                return;
            }

            // The owner sends only while moving: after a pause, hold the old pose until just before the new sample.
            // The gap is judged by the slower of the two rates, so a far avatar that comes near does not look paused.
            var expected = Math.Max(spacing, lastSpacing);
            if (sample.Time - last.Time > 2.5 * expected)
            {
                AddSnapshot(new Snapshot(sample.Time - spacing, last.Position, last.Rotation));
            }
        }

        lastSpacing = spacing;

        AddSnapshot(new Snapshot(sample.Time, sample.Position, rotation));
        delay = interpolationDelay + (spacing - sendInterval);
        var target = sample.Time - delay;
        if (double.IsNaN(playbackTime) || Math.Abs(target - playbackTime) > Math.Max(1.0, 2 * delay))
        {
            playbackTime = target;
        }
    }

    public override void OnStopClient()
    {
        snapshots.Clear();
        playbackTime = double.NaN;
        delay = double.NaN;
        sentOnce = false;
    }

    protected override void Update()
    {
        if (!IsClient || IsOwned || snapshots.Count == 0 || double.IsNaN(playbackTime))
        {
            return;
        }

        var dt = World.Clock.UnscaledDeltaTime;
        var latestTarget = snapshots[^1].Time - (double.IsNaN(delay) ? interpolationDelay : delay);
        var drift = latestTarget - playbackTime;

        // Between samples, nudge the playback speed so it stays the chosen delay behind: up to 10% faster when it
        // lags (an avatar that came near catches up unnoticed), up to half speed when it runs ahead (one that went
        // far waits for its rarer samples without stopping).
        var rate = playbackTime < snapshots[^1].Time && Math.Abs(drift) > 0.01 ? 1 + Math.Clamp(drift, -0.5, 0.1) : 1.0;
        // Never past the newest sample: when samples are late the avatar waits for them instead of jumping after.
        playbackTime = Math.Min(playbackTime + (dt * rate), snapshots[^1].Time);
        Apply(playbackTime);
    }

    protected override void LateUpdate()
    {
        if (!IsClient || !IsOwned || sendRate <= 0)
        {
            return;
        }

        var now = World.Clock.UnscaledTime;
        if (now < nextSend)
        {
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (sentOnce && Vector3.Distance(position, lastSentPosition) < positionThreshold && Engine.Objects.Rotations.Angle(rotation, lastSentRotation) < rotationThreshold)
        {
            return;
        }

        sentOnce = true;
        lastSentPosition = position;
        lastSentRotation = rotation;
        // Keep to the rate on average while moving; after a pause, start the schedule afresh.
        var interval = 1.0 / sendRate;
        nextSend = nextSend + interval >= now ? nextSend + interval : now + interval;
        SamplesSent++;
        Identity.Client?.Send(new TransformMessage { netId = NetId, time = now, position = position, rotation = rotation });
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static Quaternion? Normalize(Quaternion q)
    {
        if (!IsFinite(q))
        {
            return null;
        }

        var length = q.Length();
        return length < 1e-6f ? null : Quaternion.Normalize(q);
    }

    private void AddSnapshot(Snapshot snapshot)
    {
        snapshots.Add(snapshot);
        if (snapshots.Count > MaxSnapshots)
        {
            snapshots.RemoveAt(0);
        }
    }

    private void Apply(double time)
    {
        // Drop samples that playback has fully passed, keeping the one it is leaving.
        while (snapshots.Count > 2 && snapshots[1].Time <= time)
        {
            snapshots.RemoveAt(0);
        }

        var first = snapshots[0];
        if (time <= first.Time || snapshots.Count == 1)
        {
            var pose = time <= first.Time ? first : snapshots[^1];
            Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            return;
        }

        var next = snapshots[1];
        if (time >= next.Time)
        {
            Transform.SetPositionAndRotation(next.Position, next.Rotation);
            return;
        }

        var t = (float)((time - first.Time) / (next.Time - first.Time));
        Transform.SetPositionAndRotation(Vector3.Lerp(first.Position, next.Position, t), Quaternion.Slerp(first.Rotation, next.Rotation, t));
    }

    private readonly record struct Snapshot(double Time, Vector3 Position, Quaternion Rotation);
}
