using BenchmarkDotNet.Attributes;
using Exhibition.App;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Animation;

namespace Exhibition.Avatar.Bench;

/// <summary>
/// One frame of a world with built avatars that all animate: their looks drawn at random, a fifth of them in
/// each of idle, forward, backward, left and right. Nothing else runs, so the frame is the animators' cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnimatorFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private World world = null!;

    [Params(200)]
    public int Avatars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var assets = AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);
        world = new World();
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        var context = world.CreatePersistentObject("CharacterContext").AddComponent(new CharacterContext());
        var repo = MasterAvatarRepo.Load(new AssetLoader(assets));
        repo.Random = new Random(1);
        var builder = world.CreatePersistentObject("Builder").AddComponent(new CharcterBuilder(context, repo, agent));
        world.Step(FrameSeconds);
        var bodies = new List<Animator>();
        for (var i = 0; i < Avatars; i++)
        {
            builder.CreateAvatar(repo.GetRandom(), bodies.Add);
        }

        for (var i = 0; i < 100_000 && bodies.Count < Avatars; i++)
        {
            world.Step(FrameSeconds);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].SetInteger(AvatarAnimatorController.StateParameter, i % 5);
        }

        world.StepFrames(120, FrameSeconds);
    }

    [Benchmark]
    public void Frame() => world.Step(FrameSeconds);
}
