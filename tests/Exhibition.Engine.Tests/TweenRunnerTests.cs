/*
 * Runs tweens by stepping the world in fixed frames and compares the values they write with
 * hand-computed ones. Single tweens come first, with clock, delay, loops, killing and completion;
 * then sequences, which place nested tweens, gaps and callbacks on one timeline and drive them.
 * Linear builds the usual test tween on one shared field, and Note stamps an event with the frame
 * in which it happened. Tweens advance only while the world is stepped, so a count of frames is
 * also a moment in time.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Tests;

public sealed class TweenRunnerTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so four frames make exactly one second and several
    /// asserts can compare without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;

    private readonly World world = new();
    private readonly List<string> calls = [];
    private float value;

    /// <summary>
    /// A one-second tween needs 1 / (0.25 * scale) frames on the scaled clock: 4 at full speed and
    /// 8 at half. With the scale ignored it takes 4, even when the clock stands still at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 4)]
    [InlineData(0.5f, false, 8)]
    [InlineData(0.5f, true, 4)]
    [InlineData(0f, true, 4)]
    public void A_tween_runs_on_the_scaled_clock_unless_told_otherwise(float timeScale, bool ignoreTimeScale, int frames)
    {
        world.Clock.TimeScale = timeScale;
        var tween = Linear(10f, 1f).SetUpdate(ignoreTimeScale);

        world.Step(Dt);
        Approx.Equal(10f / frames, value);
        // One frame has run and one is still to come, so this stops just short of the end.
        world.StepFrames(frames - 2, Dt);
        Assert.False(tween.IsComplete);
        world.Step(Dt);

        Approx.Equal(10f, value);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsKilled);
        // A tween that completes is killed by default and leaves the runner's count.
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_in_the_next_one()
    {
        var host = world.CreatePersistentObject("host").AddComponent(new Recorder(calls, "h"));
        world.Step(Dt);
        host.OnUpdated = h =>
        {
            // Removes itself first, so that later frames do not create further tweens.
            h.OnUpdated = null;
            Linear(10f, 1f);
        };

        world.Step(Dt);
        Assert.Equal(0f, value);
        world.Step(Dt);
        Approx.Equal(2.5f, value);
    }

    [Fact]
    public void The_ease_shapes_the_value()
    {
        world.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.OutCubic);
        world.StepFrames(2, Dt);
        // Half of the time has passed, and the ease gives 1 - 0.5^3 = 0.875 of the way to 10.
        Approx.Equal(8.75f, value);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        Linear(10f, 1f).SetDelay(0.5f).OnStart(() => calls.Add("start " + value));
        world.Step(Dt);
        // Changed while the delay is still running. The tween must start from this 2 and not from
        // the 0 present when it was made, so halfway it is at 2 + 8 / 2 = 6.
        value = 2f;
        world.Step(Dt);
        Assert.Equal(["start 2"], calls);
        Approx.Equal(2f, value);

        world.StepFrames(2, Dt);
        Approx.Equal(6f, value);
    }

    /// <summary>
    /// The fourth frame lands exactly on the end of the first loop. A restarting tween already
    /// shows the start of the next loop there, 0, while a yoyo shows its turning point, 10. The
    /// last loop does show its end value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    public void Two_loops_restart_or_go_back_and_complete_once(LoopType loopType, float[] expected)
    {
        var steps = 0;
        var completes = 0;
        Linear(10f, 1f).SetLoops(2, loopType).OnStepComplete(() => steps++).OnComplete(() => completes++);

        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            world.Step(Dt);
            seen.Add(value);
        }

        // Two frames more than the loops need are run, and the last value must hold through them.
        Assert.Equal([.. expected, expected[^1], expected[^1]], seen);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// After 13 frames, 3.25 s, the fourth loop is a quarter done: a restart is at 2.5, and a yoyo,
    /// on its way back, is at 7.5. The full 100 frames are 25 s and so 25 loop ends.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f)]
    [InlineData(LoopType.Yoyo, 7.5f)]
    public void An_endless_loop_never_completes(LoopType loopType, float valueAt3_25)
    {
        var steps = 0;
        var completed = false;
        var tween = Linear(10f, 1f).SetLoops(-1, loopType).OnStepComplete(() => steps++).OnComplete(() => completed = true);

        world.StepFrames(13, Dt);
        Approx.Equal(valueAt3_25, value);
        world.StepFrames(87, Dt);

        Assert.Equal(25, steps);
        Assert.False(completed);
        Assert.True(tween.IsActive);
        Assert.Equal(1, world.Tweens.Count);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 2.5f, 0)]
    public void Kill_stops_the_tween_for_good_and_completes_it_only_when_asked(bool complete, float finalValue, int completions)
    {
        var completes = 0;
        var kills = 0;
        var tween = Linear(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        world.Step(Dt);

        tween.Kill(complete);
        // The second call finds the tween already killed and must not run either callback again.
        tween.Kill(complete);
        world.StepFrames(4, Dt);

        Approx.Equal(finalValue, value);
        Assert.Equal(completions, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Completion_callbacks_run_once()
    {
        var completes = 0;
        // Keeps the tween alive after its end, so the explicit Complete and Kill below act on one
        // that is finished but not yet killed.
        var tween = Linear(10f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        world.StepFrames(8, Dt);
        tween.Complete();
        tween.Kill(complete: true);
        world.StepFrames(2, Dt);

        Assert.Equal(1, completes);
        Approx.Equal(10f, value);
    }

    [Fact]
    public void Killing_every_tween_from_a_tween_callback_is_safe()
    {
        // The callback runs during the frame's own pass over the tweens, so the whole set is
        // killed in the middle of an update.
        Linear(10f, 0.25f).OnComplete(world.Tweens.KillAll);
        // Lasts far longer than the two frames run here, so only KillAll can have ended it.
        var other = world.Tweens.To(() => 0f, _ => { }, 1f, 5f);

        world.StepFrames(2, Dt);

        Assert.True(other.IsKilled);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Tweens_of_one_target_are_killed_together()
    {
        var mover = new SceneObject("mover");
        world.Tweens.Move(mover.Transform, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        world.Tweens.Scale(mover.Transform, 2f, 1f);
        var other = Linear(10f, 1f);
        world.Step(Dt);
        Assert.True(world.Tweens.IsTweening(mover.Transform));

        // Returns how many tweens it killed: the move and the scale. Both jump to their end
        // values, while the tween without this target keeps running.
        Assert.Equal(2, world.Tweens.Kill(mover.Transform, complete: true));

        Approx.Equal(new Vector3(4, 0, 0), mover.Transform.Position);
        Approx.Equal(new Vector3(2), mover.Transform.LocalScale);
        Assert.False(world.Tweens.IsTweening(mover.Transform));
        Assert.False(other.IsKilled);
    }

    [Fact]
    public void A_fade_drives_the_alpha()
    {
        var panel = new Panel { Alpha = 1f };
        world.Tweens.Fade(panel, 0f, 0.5f).SetEase(Ease.Linear);
        world.Step(Dt);
        Approx.Equal(0.5f, panel.Alpha);
        world.Step(Dt);
        Approx.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_sequence_places_appends_joins_intervals_and_callbacks_on_one_timeline()
    {
        float a = 0, b = 0, c = 0;
        // On the timeline a runs from 0 to 1 s, b joins at a's start and ends at 0.5 s, and the
        // gap lasts until 1.5 s. There c1 fires and c runs until 2.5 s, where c2 fires. With four
        // frames a second these moments are frames 4, 6 and 10.
        var sequence = world.Tweens.Sequence()
            .Append(world.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => Note("a done")))
            .Join(world.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("c1"))
            .Append(world.Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => Note("c2"));
        sequence.OnComplete(() => Note("done"));
        Assert.Equal(2.5f, sequence.Duration);

        world.StepFrames(2, Dt);
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        world.StepFrames(4, Dt);
        Approx.Equal(1f, a);
        Approx.Equal(0f, c);
        world.StepFrames(2, Dt);
        Approx.Equal(0.5f, c);
        // Brings the total to 12 frames, two past the end, so a callback that fired twice would
        // show in the list.
        world.StepFrames(4, Dt);

        Assert.Equal(1f, c);
        Assert.Equal(["a done @4", "c1 @6", "c2 @10", "done @10"], calls);
        Assert.True(sequence.IsKilled);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_join_after_a_callback_starts_at_the_callback()
    {
        float a = 0, b = 0;
        // The callback at 1 s becomes the point a join attaches to, so b runs from 1 s to 2 s and
        // not beside a. At frame 6, 1.5 s, it is half done.
        var sequence = world.Tweens.Sequence()
            .Append(world.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => Note("swap"))
            .Join(world.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear));

        Assert.Equal(2f, sequence.Duration);
        world.StepFrames(2, Dt);
        Assert.Equal((0.5f, 0f), (a, b));
        world.StepFrames(4, Dt);
        Assert.Equal((1f, 0.5f), (a, b));
    }

    [Fact]
    public void A_tween_in_a_sequence_is_driven_by_the_sequence_only()
    {
        var nested = Linear(1f, 1f);
        // Appending hands the tween over to the sequence. It waits out the one-second gap instead
        // of starting by itself, and the runner counts only the sequence.
        world.Tweens.Sequence().AppendInterval(1f).Append(nested);
        world.StepFrames(2, Dt);
        Assert.Equal(0f, value);

        world.StepFrames(4, Dt);
        Approx.Equal(0.5f, value);
        Assert.Equal(1, world.Tweens.Count);
        // A tween that already belongs to a sequence cannot be placed in a second one.
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Sequence().Append(nested));
    }

    /// <summary>
    /// Each row covers about 3 s. In the first, loop ends fall inside frames; in the second, on
    /// frame borders; in the third, one frame of 0.25 s spans more than two loops of 0.1 s, and
    /// each loop end must still be reported.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 10, 3)]
    [InlineData(1f, 0.25f, 12, 3)]
    [InlineData(0.1f, 0.25f, 12, 30)]
    public void A_looping_sequence_passes_its_end_callbacks_every_loop(float loopSeconds, float dt, int frames, int loops)
    {
        var loopEnds = 0;
        var nestedCompletes = 0;
        world.Tweens.Sequence()
            .Append(Linear(10f, loopSeconds).OnComplete(() => nestedCompletes++))
            .AppendCallback(() => loopEnds++)
            .SetLoops(-1);

        world.StepFrames(frames, dt);

        Assert.Equal(loops, loopEnds);
        Assert.Equal(loops, nestedCompletes);
    }

    /// <summary>
    /// Both loop types expect the same numbers because the path from 0 to 10 and back to 0 reads
    /// the same in either direction.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 0f, 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 5f, 10f, 5f, 0f })]
    public void Two_tweens_of_one_value_in_a_looping_sequence_play_the_same_every_loop(LoopType loopType, float[] expected)
    {
        // Up to 10 in 1 s, then back down to 0 in 1 s; the second tween starts from wherever the first left the value.
        var seen = new List<float>();
        world.Tweens.Sequence().Append(Linear(10f, 1f)).Append(Linear(0f, 1f)).SetLoops(-1, loopType);
        // A frame of no length moves no time, so the first reading, two frames later, is at 0.5 s
        // with the value 5.
        world.Step(0);

        for (var i = 0; i < expected.Length; i++)
        {
            world.StepFrames(2, Dt);
            seen.Add(value);
        }

        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// The start value is not passed in: the tween reads it from the field through the getter.
    /// Tweens made here share that field, so one can start from where another left it.
    /// </summary>
    private Tweener<float> Linear(float end, float duration)
    {
        var tween = world.Tweens.To(() => value, v => value = v, end, duration);
        tween.SetEase(Ease.Linear);
        return tween;
    }

    private void Note(string what) => calls.Add(what + " @" + world.Clock.FrameCount);

    private sealed class Panel : IFadeable
    {
        public float Alpha { get; set; }
    }
}
