/*
 * Checks how SceneHandler moves from the active scene to another by way of a loading scene with a
 * progress bar. The constructor registers small scene definitions, StartIn brings one of them up
 * and adds the handler, and a test then calls Load and steps frames until the work is done.
 * Loading advances only while the world steps, so an assertion placed directly after Load would
 * come too early. The loading view reports its bar values into a list shared by the test.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Scenes;

namespace Exhibition.Tests;

public sealed class SceneHandlerTests
{
    private readonly World world = new();
    private readonly List<float> sliderValues = [];

    public SceneHandlerTests()
    {
        world.Scenes.Register(new Definition(Scenes.Loading, [], scene =>
        {
            // This runs whenever the loading scene is built, so the new view is listened to from
            // the start and its first value is not missed.
            var view = scene.CreateObject("LoadingView").AddComponent(new LoadingView());
            view.SliderChanged += sliderValues.Add;
        }));
        world.Scenes.Register(new Definition("Old", [], _ => { }));

        // The target reports a quarter, a half and three quarters built before it finishes.
        world.Scenes.Register(new Definition("Target", [0.25f, 0.5f, 0.75f], scene => scene.CreateObject("TargetContent")));
    }

    [Fact]
    public void The_bar_runs_from_the_start_value_through_the_build_share_to_one()
    {
        var handler = StartIn("Old");
        var completed = 0;

        handler.Load("Target", () => completed++);
        world.StepFrames(30, 0.02f);

        // 0.1 when the target load starts, then 0.1 + progress / 0.9 x 0.85 per frame, then 1.
        float[] expected = [0.1f, 0.1f, 0.1f + (0.25f * 0.85f), 0.1f + (0.5f * 0.85f), 0.1f + (0.75f * 0.85f), 1f];
        // In numbers: 0.1, 0.1, 0.3125, 0.525, 0.7375 and 1. The second 0.1 is a frame at which
        // the build has not yet reported any progress. Checking the count first catches missing or
        // extra values before they are compared one by one.
        Assert.Equal(expected.Length, sliderValues.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], sliderValues[i], 4);
        }

        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_previous_scene_and_the_loading_scene_are_gone_and_the_target_is_active()
    {
        var handler = StartIn("Old");
        // Recorded inside the callback, so the test sees which scene is active at the moment of
        // completion and not just after all 30 frames.
        Scene? activeAtCompletion = null;

        handler.Load("Target", () => activeAtCompletion = world.Scenes.ActiveScene);
        world.StepFrames(30, 0.02f);

        Assert.Equal("Target", activeAtCompletion?.Name);
        // The full list is compared, so a leftover Old or loading scene would fail here.
        Assert.Equal(["Target"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(world.Scenes.ActiveScene!.FindRoot("TargetContent"));
    }

    [Fact]
    public void Loading_the_scene_that_is_active_gives_a_fresh_copy()
    {
        var handler = StartIn("Target");
        var first = world.Scenes.ActiveScene!;

        handler.Load("Target");
        world.StepFrames(30, 0.02f);

        // The name alone cannot tell the copies apart, so the old object must be unloaded and the
        // active one must be a different object.
        Assert.True(first.IsUnloaded);
        Assert.NotSame(first, world.Scenes.ActiveScene);
        Assert.Equal("Target", world.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_scene_the_build_lacks_is_refused_before_anything_is_unloaded()
    {
        using var log = Exhibition.Engine.Logging.Log.Capture();
        var handler = StartIn("Old");
        var old = world.Scenes.ActiveScene;

        handler.Load("Missing");
        world.StepFrames(10, 0.02f);

        // The same object must still be active; a scene that was unloaded and loaded again would
        // pass the name check below but not this one.
        Assert.Same(old, world.Scenes.ActiveScene);
        Assert.Equal(["Old"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(log.ContainsPart(Exhibition.Engine.Logging.LogLevel.Error, "the scene Missing is not part of this build"));
    }

    /// <summary>
    /// The handler is added only after five frames, which let the first scene load and become
    /// active. It sits on a persistent object because it has to outlive the scenes it unloads.
    /// </summary>
    private SceneHandler StartIn(string sceneName)
    {
        world.Scenes.LoadSceneAsync(sceneName);
        world.StepFrames(5, 0.02f);
        return world.CreatePersistentObject("SceneHandler").AddComponent(new SceneHandler(world));
    }

    private sealed class Definition(string name, float[] steps, Action<Scene> content) : ISceneDefinition
    {
        public string Name => name;

        /// <summary>
        /// As an iterator this does nothing until it is enumerated: the first move creates the
        /// content, and the steps follow one by one as build progress. With no steps the build ends
        /// right after the content.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            content(scene);
            foreach (var step in steps)
            {
                yield return step;
            }
        }
    }
}
