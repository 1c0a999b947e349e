/*
 * Registers a scene definition that wraps the test's build action, loads it by name and steps the
 * world until the scene is live.
 */
using Exhibition.Engine;
using Exhibition.Engine.Scenes;

namespace Exhibition.Tests.Stage;

/// <summary>Loads a live scene built by a test's own code.</summary>
internal static class TestScene
{
    public static Scene Load(World world, Action<Scene> build, string name = "Test")
    {
        world.Scenes.Register(new Definition(name, build));
        var operation = world.Scenes.LoadSceneAsync(name);
        // Loading needs frames to finish; the check below stops a test from going on with a
        // half-loaded scene.
        world.StepFrames(3, 0.02f);
        Assert.True(operation.IsDone);
        return operation.Scene;
    }

    private sealed class Definition(string name, Action<Scene> build) : ISceneDefinition
    {
        public string Name => name;

        public IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield break;
        }
    }
}
