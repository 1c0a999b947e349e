/*
 * Checks that memory samples are paired by name within one Profiling instance and that the static
 * profile helpers run the action they are given.
 */
using Exhibition.App;

namespace Exhibition.Tests.App;

public sealed class ProfilingTests
{
    [Fact]
    public void A_memory_sample_is_consumed_by_its_end()
    {
        var profiling = new Profiling();
        profiling.BeginMemorySample("load");

        profiling.EndMemorySample("load");

        // The first end used up the sample, so a second end under that name finds nothing and
        // raises.
        Assert.Throws<InvalidOperationException>(() => profiling.EndMemorySample("load"));
    }

    [Fact]
    public void Samples_belong_to_their_profiling_instance()
    {
        var first = new Profiling();
        var second = new Profiling();
        first.BeginMemorySample("load");

        Assert.Throws<InvalidOperationException>(() => second.EndMemorySample("load"));
        // The failed end on the other instance must leave this sample open.
        first.EndMemorySample("load");
    }

    [Fact]
    public void The_profiles_run_their_action_once()
    {
        var runs = 0;

        Profiling.MemoryProfile(() => runs++);
        var elapsed = Profiling.ExecutingProfile(() => runs++);

        // One run from each helper, both finished by the time the helper returns.
        Assert.Equal(2, runs);
        Assert.True(elapsed >= 0f);
    }
}
