using System.Numerics;
using BenchmarkDotNet.Attributes;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Bench;

/// <summary>
/// Ray casts against a hall of 2,000 colliders: rays from eye height in random directions, 50 units long (the
/// trackers' length). Each operation casts <see cref="RaysPerOperation"/> rays, so the time per operation divided
/// by that is the time per ray.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RaycastBenchmark
{
    public const int RaysPerOperation = 1000;

    private readonly List<RaycastHit> hits = [];
    private World world = null!;
    private Ray[] rays = [];

    [Params(2000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var built = BenchHall.Build(world, Colliders);
        if (world.Physics.ColliderCount != built)
        {
            throw new InvalidOperationException("The hall has " + world.Physics.ColliderCount + " colliders, not " + built + ".");
        }

        var random = new Random(5);
        rays = new Ray[RaysPerOperation];
        for (var i = 0; i < rays.Length; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            rays[i] = new Ray(BenchHall.EyePoint(random), new Vector3(MathF.Cos(angle), BenchHall.Next(random, -0.3f, 0.05f), MathF.Sin(angle)));
        }

        world.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = RaysPerOperation)]
    public int NearestHit()
    {
        var found = 0;
        foreach (var ray in rays)
        {
            if (world.Physics.Raycast(ray, out _, 50))
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = RaysPerOperation)]
    public int AllHits()
    {
        var found = 0;
        foreach (var ray in rays)
        {
            found += world.Physics.RaycastAll(ray, hits, 50);
        }

        return found;
    }
}
