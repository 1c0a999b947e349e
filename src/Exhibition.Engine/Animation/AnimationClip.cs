namespace Exhibition.Engine.Animation;

/// <summary>Writes the pose of a clip at <paramref name="time"/> seconds (0 .. the clip's length) into <paramref name="pose"/>, which starts at rest.</summary>
public delegate void ClipSampler(float time, Pose pose);

/// <summary>A clip computed from time: a named function that poses the humanoid rig, looping or played once.</summary>
public sealed class AnimationClip
{
    private readonly ClipSampler sampler;

    public AnimationClip(string name, float length, bool loop, ClipSampler sampler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sampler);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts a positive, finite number of seconds.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        this.sampler = sampler;
    }

    public string Name { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Resets <paramref name="pose"/> and samples the clip at <paramref name="time"/>: wrapped when looping, held at the ends otherwise.</summary>
    public void Sample(float time, Pose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Reset();
        float local;
        if (Loop)
        {
            local = time % Length;
            if (local < 0)
            {
                local += Length;
            }
        }
        else
        {
            local = Math.Clamp(time, 0f, Length);
        }

        sampler(local, pose);
    }

    public override string ToString() => Name;
}
