using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// The floor server's occupancy: once a second (engine time) it samples where the avatars stand, and when the
/// wall-clock minute turns it posts the minute that ended. Runs only on the server.
/// </summary>
public sealed class FloorOccupancy : Component
{
    public const float SamplePeriod = 1f;

    private readonly IOccupancySource source;
    private readonly OccupancyRecorder recorder;
    private readonly OccupancyPoster poster;
    private readonly ActionAgent agent;
    private readonly TimeProvider clock;
    private readonly List<Occupant> occupants = [];
    private ActionHandle? sampling;
    private DateTimeOffset? minute;

    public FloorOccupancy(IOccupancySource source, HallLayout hall, ProjectRuntimeSetting runtime, IServerWebRequestManager web, ActionAgent agent, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.source = source;
        recorder = new OccupancyRecorder(hall, runtime.floorNumber);
        poster = new OccupancyPoster(web);
        this.agent = agent;
        this.clock = clock ?? TimeProvider.System;
    }

    public OccupancyRecorder Recorder => recorder;

    public OccupancyPoster Poster => poster;

    /// <summary>One sampling second: posts the previous minute first when the clock has moved into a new one.</summary>
    public void SampleNow()
    {
        var now = clock.GetUtcNow();
        var current = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, TimeSpan.Zero);
        if (minute is { } previous && current != previous && recorder.TakeMinute(previous) is { } finished)
        {
            poster.Post(finished);
        }

        minute = current;
        if (poster.Stopped)
        {
            return;
        }

        occupants.Clear();
        source.Collect(occupants);
        recorder.Sample(occupants);
    }

    protected override void OnEnable() => sampling ??= agent.Repeat(SampleNow, SamplePeriod, start: false);

    protected override void OnDisable()
    {
        agent.StopAction(sampling);
        sampling = null;
    }
}
