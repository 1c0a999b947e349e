using Exhibition.Engine.Scenes;

namespace Exhibition.Engine.Tests.Fixtures;

/// <summary>A scene definition that runs a build action and then yields the given fractions, one per frame.</summary>
internal sealed class StepScene(string name, Action<Scene>? build = null, params float[] fractions) : ISceneDefinition
{
    public string Name { get; } = name;

    public IEnumerable<float> Build(Scene scene)
    {
        build?.Invoke(scene);
        foreach (var fraction in fractions)
        {
            yield return fraction;
        }
    }
}

internal static class WorldExtensions
{
    /// <summary>Loads a registered-on-the-fly scene and steps until it is live.</summary>
    public static Scene LoadNow(this World world, string name, Action<Scene>? build = null)
    {
        if (!world.Scenes.IsRegistered(name))
        {
            world.Scenes.Register(new StepScene(name, build));
        }

        var operation = world.Scenes.LoadSceneAsync(name);
        for (var i = 0; i < 100 && !operation.IsDone; i++)
        {
            world.Step(0.01f);
        }

        Assert.True(operation.IsDone, "the scene " + name + " did not load");
        return operation.Scene;
    }
}
