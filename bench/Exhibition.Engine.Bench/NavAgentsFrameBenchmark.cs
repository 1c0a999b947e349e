using System.Numerics;
using BenchmarkDotNet.Attributes;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Bench;

/// <summary>
/// One frame (1/60 s) of a hall with 200 wandering agents: each walks at 4 units per second to a random walkable
/// point within 20 units and picks the next when it arrives, so paths are planned all the time. With
/// <see cref="WithColliders"/> each agent also carries an avatar's capsule collider, so the frame includes refitting
/// the moved colliders and testing them against the booths' chat-area triggers. Measured after 300 warm-up frames.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavAgentsFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private World world = null!;

    [Params(200)]
    public int Agents { get; set; }

    [Params(false, true)]
    public bool WithColliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        BenchHall.Build(world, 2000);
        world.Navigation.Bake(BenchHall.NavSettings);
        var random = new Random(9);
        for (var i = 0; i < Agents; i++)
        {
            var agentObject = world.CreatePersistentObject("agent " + i);
            if (!world.Navigation.RandomPoint(random, Vector3.Zero, 50, out var start))
            {
                throw new InvalidOperationException("No walkable start point.");
            }

            agentObject.Transform.Position = start;
            agentObject.Layer = Layers.Avatar;
            if (WithColliders)
            {
                var capsule = agentObject.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0, 1, 0);
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
            }

            var agent = agentObject.AddComponent<NavAgent>();
            agent.Speed = 4;
            agent.AngularSpeed = 60;
            agentObject.AddComponent(new Wanderer(new Random(100 + i)));
        }

        world.StepFrames(300, FrameSeconds);
    }

    [Benchmark]
    public void Frame() => world.Step(FrameSeconds);

    /// <summary>Sends its agent to a new random point whenever it has arrived (or has no path).</summary>
    private sealed class Wanderer(Random random) : Component
    {
        private NavAgent agent = null!;

        protected override void Start() => agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            if (agent.PathPending || (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.01f))
            {
                return;
            }

            if (World.Navigation.RandomPoint(random, Transform.Position, 20, out var next))
            {
                agent.SetDestination(next);
            }
        }
    }
}
