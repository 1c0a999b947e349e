/*
 * Setup fills one world with tweens whose kind, duration and ease follow from their index, steps
 * it for two seconds and checks that none has ended. Frame then times single steps of that same
 * world, so each measured frame carries on from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;

namespace Exhibition.Bench;

/// <summary>
/// One frame of a world running many endless tweens: floats looping from the start or back and forth
/// with different eases, and object moves (which dirty their transforms) going back and forth.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenRunnerFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private static readonly Ease[] Eases = [Ease.Linear, Ease.InQuad, Ease.OutCubic, Ease.InOutSine, Ease.OutBack];

    private World world = null!;
    private float[] values = [];

    [Params(10_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        values = new float[Tweens];
        var movers = world.CreatePersistentObject("movers");
        for (var i = 0; i < Tweens; i++)
        {
            // Each pair of lambdas needs its own copy: a for variable is shared by its closures,
            // so capturing i would make them index values[Tweens], past the end.
            var index = i;
            // Gives seven lengths from 0.5 to 2 s: i = 6 yields 0.5 + 6 * 0.25 = 2, and i = 7
            // starts again at 0.5.
            var duration = 0.5f + (i % 7 * 0.25f);
            Tween tween = (i % 4) switch
            {
                0 or 1 => world.Tweens.To(() => values[index], v => values[index] = v, 1f, duration).SetLoops(-1, LoopType.Restart),
                2 => world.Tweens.To(() => values[index], v => values[index] = v, 1f, duration).SetLoops(-1, LoopType.Yoyo),
                _ => world.Tweens.LocalMove(world.Scenes.Persistent.CreateObject("mover", movers.Transform).Transform, new Vector3(i, 1, 2), duration).SetLoops(-1, LoopType.Yoyo),
            };
            tween.SetEase(Eases[i % Eases.Length]);
        }

        world.StepFrames(120, FrameSeconds);
        if (world.Tweens.Count != Tweens)
        {
            throw new InvalidOperationException("Some tweens ended: " + world.Tweens.Count + " of " + Tweens + " are live.");
        }
    }

    [Benchmark]
    public void Frame() => world.Step(FrameSeconds);
}
