using BenchmarkDotNet.Attributes;
using Exhibition.App;
using Exhibition.Engine;

namespace Exhibition.Bench;

/// <summary>
/// One frame of a world whose action agent holds many live routines: half repeats with intervals from
/// 0.1 to 1 s (so some fire every frame), half wait-until conditions that never hold. Nothing else runs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ActionAgentFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private static readonly Func<bool> Never = static () => false;

    private World world = null!;
    private long calls;

    [Params(10_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        Action call = () => calls++;
        for (var i = 0; i < Routines; i++)
        {
            if (i % 2 == 0)
            {
                agent.Repeat(call, 0.1f * (1 + (i / 2 % 10)), start: false);
            }
            else
            {
                agent.WaitUntil(call, Never);
            }
        }

        // Past the first frames, so the agent has started and every list has its working size.
        world.StepFrames(120, FrameSeconds);
    }

    [Benchmark]
    public void Frame() => world.Step(FrameSeconds);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (calls == 0)
        {
            throw new InvalidOperationException("No repeat fired: the benchmark measured nothing.");
        }
    }
}
