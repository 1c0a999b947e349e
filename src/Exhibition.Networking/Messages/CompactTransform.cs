using System.Numerics;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Messages;

/// <summary>One relayed sample: whose it is, when the owner took it (on the server's clock) and the pose.</summary>
public readonly record struct TransformSample(uint NetId, double Time, Vector3 Position, Quaternion Rotation);

/// <summary>
/// The compact form of a relayed sample, about a quarter of a <see cref="TransformMessage"/>: the netId (varuint),
/// the age (varuint: milliseconds before the tick's time, times two, plus one for the full form), then in the compact
/// form the position as three signed 16-bit centimetres and the facing as an unsigned 16-bit fraction of a turn about
/// +Y. A pose the compact form cannot hold (a coordinate beyond ±327.67 m, a rotation that is not a pure turn about
/// +Y) takes the full form: three floats of position and four of rotation.
/// </summary>
public static class CompactTransform
{
    /// <summary>Metres per unit of a compact coordinate.</summary>
    public const float PositionStep = 0.01f;

    /// <summary>The largest coordinate the compact form holds, in metres.</summary>
    public const float PositionLimit = short.MaxValue * PositionStep;

    /// <summary>How far a rotation may lean off the vertical axis and still travel as a turn about it, in degrees.</summary>
    public const float MaxLeanDegrees = 0.05f;

    /// <summary>The largest age written; older samples are sent as that old.</summary>
    public const uint MaxAgeMilliseconds = 60_000;

    private const float TurnUnits = 65536f;
    private const int CompactBytes = 4 * 2;
    private const int FullBytes = 7 * 4;

    private static readonly float MaxLeanSquared = MathF.Pow(MathF.Sin(MaxLeanDegrees * MathF.PI / 360f), 2);

    /// <summary>Writes one sample taken <paramref name="ageSeconds"/> before the tick's time; returns the bytes written.</summary>
    public static int Write(NetworkWriter writer, uint netId, double ageSeconds, Vector3 position, Quaternion rotation)
    {
        var start = writer.Position;
        var age = ageSeconds <= 0 ? 0u : (uint)Math.Min(MaxAgeMilliseconds, Math.Round(ageSeconds * 1000));
        writer.WriteVarUInt(netId);
        if (TryQuantise(position, rotation, out var x, out var y, out var z, out var yaw))
        {
            writer.WriteVarUInt(age * 2);
            writer.WriteUShort((ushort)x);
            writer.WriteUShort((ushort)y);
            writer.WriteUShort((ushort)z);
            writer.WriteUShort(yaw);
        }
        else
        {
            writer.WriteVarUInt((age * 2) + 1);
            writer.WriteVector3(position);
            writer.WriteQuaternion(rotation);
        }

        return writer.Position - start;
    }

    /// <summary>Reads one sample of a message whose tick was at <paramref name="tickTime"/>.</summary>
    public static TransformSample Read(NetworkReader reader, double tickTime)
    {
        var netId = reader.ReadVarUInt32();
        var age = reader.ReadVarUInt();
        var time = tickTime - ((age >> 1) / 1000.0);
        if ((age & 1) == 1)
        {
            return new TransformSample(netId, time, reader.ReadVector3(), reader.ReadQuaternion());
        }

        var x = (short)reader.ReadUShort();
        var y = (short)reader.ReadUShort();
        var z = (short)reader.ReadUShort();
        var turn = reader.ReadUShort() / TurnUnits * MathF.Tau;
        return new TransformSample(netId, time, new Vector3(x, y, z) * PositionStep, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
    }

    /// <summary>Passes over one sample; a sample cut short fails as a read does.</summary>
    public static void Skip(NetworkReader reader)
    {
        reader.ReadVarUInt32();
        var age = reader.ReadVarUInt();
        reader.ReadSpan((age & 1) == 1 ? FullBytes : CompactBytes);
    }

    /// <summary>The compact form of a pose, when it has one.</summary>
    public static bool TryQuantise(Vector3 position, Quaternion rotation, out short x, out short y, out short z, out ushort yaw)
    {
        x = y = z = 0;
        yaw = 0;
        if (!Coordinate(position.X, out x) || !Coordinate(position.Y, out y) || !Coordinate(position.Z, out z))
        {
            return false;
        }

        var length = rotation.Length();
        if (!(length > 1e-6f))
        {
            return false;
        }

        var q = Quaternion.Multiply(rotation, 1f / length);
        if ((q.X * q.X) + (q.Z * q.Z) > MaxLeanSquared)
        {
            return false;
        }

        var turn = 2 * MathF.Atan2(q.Y, q.W) / MathF.Tau;
        yaw = (ushort)((int)MathF.Round(turn * TurnUnits) & 0xFFFF);
        return true;
    }

    private static bool Coordinate(float value, out short quantised)
    {
        var units = MathF.Round(value / PositionStep);
        if (!(units >= short.MinValue && units <= short.MaxValue))
        {
            quantised = 0;
            return false;
        }

        quantised = (short)units;
        return true;
    }
}
