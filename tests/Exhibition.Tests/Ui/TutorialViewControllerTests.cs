/*
 * Drives the tutorial overlay through its delay, fade-in and removal with scripted input and fixed
 * time steps. The constructor builds it on a stage canvas and runs one frame, then each test moves
 * time on with Run and reads the group's alpha, the directors and the destroyed state. World,
 * input and tutorial are created anew for each test.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class TutorialViewControllerTests
{
    private const float Frame = 0.05f;

    private readonly ScriptedInputDevice input = new();
    private readonly World world;
    private readonly TutorialViewController tutorial;

    public TutorialViewControllerTests()
    {
        world = new World(input);
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        var factory = new UiFactory();
        var canvas = factory.CreateCanvas(world.Scenes.Persistent, "Stage", 0);
        tutorial = TutorialTemplate.Build(canvas.Transform, factory, input, agent, world.Tweens);
        world.Step(Frame);
    }

    private float Alpha => tutorial.group!.Alpha;

    [Fact]
    public void It_shows_the_touch_tutorial_after_one_and_a_half_seconds_and_fades_in()
    {
        Assert.False(tutorial.MouseTutorial!.ActiveSelf);
        Assert.False(tutorial.KeyboardTutorial!.ActiveSelf);
        Assert.True(tutorial.TouchTutorial!.ActiveSelf);

        // With the constructor's frame this reaches 1.45 seconds, one frame short of the delay;
        // the next Run goes on to 1.95.
        Run(1.4f);
        Assert.Equal(0f, Alpha);
        Assert.False(tutorial.touchDirector!.IsPlaying);

        Run(0.5f);
        Assert.True(tutorial.touchDirector.IsPlaying);
        Assert.Equal(1f, Alpha, 3);
        Assert.False(tutorial.mouseAndKeyboardDirector!.IsPlaying);
    }

    [Fact]
    public void A_key_in_the_first_second_and_a_half_removes_it_before_it_becomes_visible()
    {
        Run(0.5f);
        // The key goes down at about 0.55 seconds, well inside the delay, so the alpha has never
        // left zero.
        input.Hold(Key.Space);
        Run(0.5f);
        input.Release(Key.Space);
        Run(2f);

        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(0f, Alpha);
        Assert.False(tutorial.touchDirector!.IsPlaying);
    }

    [Fact]
    public void The_close_button_fades_it_out_and_a_key_held_meanwhile_changes_nothing()
    {
        using var log = Log.Capture();
        Run(2f);
        var stage = world.Scenes.Persistent.FindRoot("Stage")!.Transform;

        tutorial.CloseButton.OnClick.Invoke();
        input.Hold(MouseButton.Left);
        // Three frames land in the middle of the fade: the alpha is between its ends and the
        // object still exists.
        Run(0.15f);
        Assert.True(Alpha is > 0f and < 1f, "half faded, was " + Alpha);
        Assert.False(tutorial.IsDestroyed);

        Run(0.3f);
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(0, stage.ChildCount);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Rounds before the cast, because the float quotient can fall just below a whole number and
    /// truncation would then lose a frame.
    /// </summary>
    private void Run(float seconds) => world.StepFrames((int)MathF.Round(seconds / Frame), Frame);
}
