using BenchmarkDotNet.Attributes;
using Exhibition.App;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Animation;
using Exhibition.Net;

namespace Exhibition.Avatar.Bench;

/// <summary>
/// Getting one avatar body from the character builder: served as a copy of a finished look (the baseline), built
/// through the queue with the shared mesh cache warm (a look not seen before on a body already seen), and built
/// with the mesh cache empty (the first avatar of a run). Each operation ends with the body destroyed and the
/// frame that frees it, so all three do the same bookkeeping.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AvatarBuildBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private static readonly AvatarCustomization Look = new(0, 1, 1, 1, 2, 1, 1);

    private World world = null!;
    private ActionAgent agent = null!;
    private CharacterContext context = null!;
    private MasterAvatarRepo repo = null!;
    private CharcterBuilder cached = null!;
    private Animator? delivered;
    private Action<Animator> receive = null!;

    [GlobalSetup]
    public void Setup()
    {
        var assets = AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);
        world = new World();
        agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        context = world.CreatePersistentObject("CharacterContext").AddComponent(new CharacterContext());
        repo = MasterAvatarRepo.Load(new AssetLoader(assets));
        receive = body => delivered = body;
        cached = NewBuilder();
        cached.CreateAvatar(Look, receive);
        StepUntil(() => cached.HasMaster(Look));
        Release();
    }

    [Benchmark(Baseline = true)]
    public void ServeCachedCopy()
    {
        cached.CreateAvatar(Look, receive);
        Release();
    }

    [Benchmark]
    public void BuildWithWarmMeshes() => Build();

    [Benchmark]
    public void BuildWithColdMeshes()
    {
        context.Meshes.Clear();
        Build();
    }

    private void Build()
    {
        var builder = NewBuilder();
        builder.CreateAvatar(Look, receive);
        StepUntil(() => builder.HasMaster(Look));
        builder.SceneObject.Destroy();
        Release();
    }

    private CharcterBuilder NewBuilder()
    {
        var builder = world.CreatePersistentObject("Builder").AddComponent(new CharcterBuilder(context, repo, agent));
        world.Step(FrameSeconds);
        return builder;
    }

    private void Release()
    {
        delivered?.SceneObject.Destroy();
        delivered = null;
        world.Step(FrameSeconds);
    }

    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 1000 && !done(); i++)
        {
            world.Step(FrameSeconds);
        }
    }
}
