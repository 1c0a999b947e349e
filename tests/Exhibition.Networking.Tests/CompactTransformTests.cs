/*
 * Checks the byte form in which CompactTransform sends a pose: written to a NetworkWriter, read
 * back with the tick's time, then compared. Poses that fit the compact form may lose a little
 * precision, within limits set here, while poses outside its range or tilted are expected back
 * exactly. The remaining tests fix the sizes in bytes and require a truncated tick message to
 * throw.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Messages;
using Exhibition.Networking.Serialization;

namespace Exhibition.Networking.Tests;

public sealed class CompactTransformTests
{
    /// <summary>
    /// Samples carry an age instead of a time, so Read needs the tick's time to work out when a
    /// sample was taken: tick time minus age.
    /// </summary>
    private const double TickTime = 5000.125;

    public static TheoryData<string, Vector3, float, double> CompactPoses => new()
    {
        // position, facing (degrees about +Y), age (seconds before the tick)
        { "origin, facing +Z", Vector3.Zero, 0f, 0 },
        { "in the hall, between steps", new Vector3(-12.3456f, 0.004f, 27.6543f), 33.3f, 0.0374 },
        { "facing just short of a whole turn", new Vector3(40, 0, -30), 359.999f, 0.05 },
        { "facing backwards, a far update", new Vector3(0.005f, 1.5f, -0.005f), 180f, 0.4996 },
        { "at the edge of the compact range", new Vector3(327.67f, -327.67f, 327.66f), 271.5f, 1.2 },
        { "an old sample", new Vector3(3, 0, 3), 90f, 75 },
    };

    [Theory]
    [MemberData(nameof(CompactPoses))]
    public void A_pose_comes_back_within_the_steps_of_the_compact_form(string _, Vector3 position, float facing, double age)
    {
        var rotation = Rotations.Euler(0, facing, 0);
        var writer = new NetworkWriter();
        var written = CompactTransform.Write(writer, 1234, age, position, rotation);

        var sample = CompactTransform.Read(new NetworkReader(writer.ToArray()), TickTime);

        Assert.Equal(1234u, sample.NetId);
        Assert.InRange(written, 10, 14);
        // Rounding to the nearest step is off by at most half a step; the extra 1e-4 leaves room
        // for float error at coordinates in the hundreds.
        Assert.InRange(Vector3.Abs(sample.Position - position).X, 0, CompactTransform.PositionStep / 2 + 1e-4f);
        Assert.InRange(Vector3.Abs(sample.Position - position).Y, 0, CompactTransform.PositionStep / 2 + 1e-4f);
        Assert.InRange(Vector3.Abs(sample.Position - position).Z, 0, CompactTransform.PositionStep / 2 + 1e-4f);
        // Comparing rotations instead of degrees lets 359.999 come back as 0, which is the same
        // facing to within 0.001 degrees.
        Assert.InRange(Rotations.Angle(sample.Rotation, rotation), 0, 0.01f);
        // An age above the maximum is expected back as the maximum. The margin is half a
        // millisecond: 0.0374 s may return as anything from 0.0369 to 0.0379.
        var expectedAge = Math.Min(age, CompactTransform.MaxAgeMilliseconds / 1000.0);
        Assert.InRange(TickTime - sample.Time, expectedAge - 0.0005, expectedAge + 0.0005);
    }

    /// <summary>
    /// Each pose breaks one limit of the compact form: 327.7 lies just past the 327.67 that still
    /// fits, and a lean or roll cannot be expressed by a facing about Y alone.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion> FullPoses => new()
    {
        { "beyond the compact range", new Vector3(327.7f, 0, 0), Quaternion.Identity },
        { "far below the floor", new Vector3(0, -1000, 0), Rotations.Euler(0, 45, 0) },
        { "leaning forward", new Vector3(1, 0, 1), Rotations.Euler(10, 30, 0) },
        { "rolled a little past the tolerance", Vector3.Zero, Rotations.Euler(0, 0, 0.06f) },
    };

    [Theory]
    [MemberData(nameof(FullPoses))]
    public void A_pose_the_compact_form_cannot_hold_travels_whole(string _, Vector3 position, Quaternion rotation)
    {
        var writer = new NetworkWriter();
        CompactTransform.Write(writer, 7, 0.01, position, rotation);

        var sample = CompactTransform.Read(new NetworkReader(writer.ToArray()), TickTime);

        // Exact equality, without the tolerances used for compact poses, shows that neither
        // position nor rotation was rounded.
        Assert.Equal(position, sample.Position);
        Assert.Equal(rotation, sample.Rotation);
    }

    [Fact]
    public void A_compact_sample_is_about_a_quarter_of_a_position_message()
    {
        var message = new NetworkWriter();
        new TransformMessage { netId = 300, time = TickTime, position = new Vector3(10, 0, 10), rotation = Rotations.Euler(0, 10, 0) }.Serialize(message);
        var compact = new NetworkWriter();
        CompactTransform.Write(compact, 300, 0.02, new Vector3(10, 0, 10), Rotations.Euler(0, 10, 0));

        // A framed position message also has its id and length: 3 more bytes.
        Assert.Equal(41, message.Position + 3);
        // 11 bytes against 41 is about 27 %, the quarter in the test's name. A change to either
        // layout has to update these numbers.
        Assert.Equal(11, compact.Position);
    }

    [Fact]
    public void A_tick_message_cut_inside_a_sample_fails_to_read()
    {
        // The second position, at x 1000, is out of compact range, so the payload holds one sample
        // of each form.
        var entries = new NetworkWriter();
        CompactTransform.Write(entries, 1, 0, Vector3.One, Quaternion.Identity);
        CompactTransform.Write(entries, 2, 0, new Vector3(1000, 0, 0), Quaternion.Identity);
        var message = new NetworkWriter();
        new TransformTickMessage { time = 1, interval = 50, entries = entries.ToArray() }.Serialize(message);
        var bytes = message.ToArray();

        // Reading the uncut bytes first shows that they are valid, so the exceptions below can
        // come from nothing but the cut.
        var whole = default(TransformTickMessage);
        whole.Deserialize(new NetworkReader(bytes));
        Assert.Equal(entries.Position, whole.entries.Length);
        // Each number is how many bytes are dropped from the end of the message, and each cut is
        // read into a fresh message.
        foreach (var cut in new[] { 1, 5, 28 })
        {
            var broken = default(TransformTickMessage);
            Assert.Throws<NetworkReadException>(() => broken.Deserialize(new NetworkReader(bytes[..^cut])));
        }
    }
}
