using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Scenes;

namespace Exhibition.Stage;

/// <summary>The "Stage" scene: the exhibition hall. Its content is added by the hall's builders.</summary>
public sealed class StageSceneInstaller(IEnumerable<IStageBuilder> builders) : ISceneInstaller
{
    public string SceneName => Scenes.Stage01;

    public void InstallBindings(ContainerBuilder builder)
    {
        foreach (var stageBuilder in builders)
        {
            stageBuilder.InstallBindings(builder);
        }
    }

    public IEnumerable<float> Build(Scene scene, ILifetimeScope container)
    {
        var root = scene.CreateObject("Stage");
        yield return 0.1f;
        var all = builders.ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            foreach (var step in all[i].Build(scene, root.Transform, container))
            {
                yield return 0.1f + (0.9f * (i + Math.Clamp(step, 0f, 1f)) / all.Length);
            }
        }
    }
}

/// <summary>A part of the hall (floor, booths, start points, ...) that the stage scene builds.</summary>
public interface IStageBuilder
{
    void InstallBindings(ContainerBuilder builder);

    /// <summary>Builds its objects under <paramref name="root"/>, yielding its own fraction done.</summary>
    IEnumerable<float> Build(Scene scene, Engine.Objects.Transform root, ILifetimeScope container);
}
