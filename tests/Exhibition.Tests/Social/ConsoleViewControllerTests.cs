/*
 * Drives the on-screen console through a loaded stage and checks its timing, its growth animation
 * and its line limit. Each test builds its own harness, resolves the controller from the scene
 * container, writes lines and lets simulated time pass before reading the view. Nothing advances
 * between a Write and the next Wait or Step, so assertions placed directly after a Write see the
 * state before any frame has run.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Social;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Social;

public sealed class ConsoleViewControllerTests
{
    [Fact]
    public void Lines_within_a_display_share_its_ten_seconds_and_a_line_after_it_shows_the_console_again()
    {
        using var harness = new StageHarness();
        harness.LoadStage();
        var console = Scene(harness).Resolve<ConsoleViewController>();
        var view = console.View;
        Assert.False(view.SceneObject.ActiveSelf);

        // The console keeps out of the tutorial's way (NoticeLayeringTests); here the visitor has closed it.
        Scene(harness).Resolve<Exhibition.Ui.TutorialViewController>().Close();
        harness.Wait(1);

        // Three lines go in at 0, 4 and 8 seconds, all inside the display that the first one
        // opens.
        console.Write("one");
        harness.Wait(4);
        console.Write("two", "#3498db");
        harness.Wait(4);
        console.Write("three");
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(1f, view.canvasGroup.Alpha, 3);

        // The display started with the first line: 0.2 s in, 10 s shown, 0.2 s out.
        harness.Wait(2.6);
        // 4 + 4 + 2.6 = 10.6 seconds have passed since "one", just over the 10.4 of one display.
        // Had "three" restarted the time, the console would still be up here.
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.canvasGroup.Alpha, 3);

        console.Write("four");
        harness.Wait(1);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(1f, view.canvasGroup.Alpha, 3);
        // Hiding the console doesn't clear it: the earlier lines are still listed once "four"
        // reopens it. Only the line written with a colour is wrapped in a tag.
        Assert.Equal(["one", "<color=#3498db>two</color>", "three", "four"], console.Lines.Select(l => l.Content));
        Assert.All(console.Lines, l => Assert.Equal(Scene(harness).Resolve<TextResources>().ArabicFont, l.Font));
    }

    [Fact]
    public void A_new_line_grows_from_half_size_and_the_view_scrolls_to_the_end()
    {
        using var harness = new StageHarness();
        harness.LoadStage();
        var console = Scene(harness).Resolve<ConsoleViewController>();
        for (var i = 0; i < 12; i++)
        {
            console.Write("line " + i);
        }

        var last = console.Lines.Last();
        Assert.Equal(0.5f, last.Transform.LocalScale.X, 3);
        harness.Wait(ConsoleViewController.LineGrowSeconds + 0.05);
        Assert.Equal(1f, last.Transform.LocalScale.X, 3);
        // Zero is the lower end of the scroll range, so the newest line is in view.
        Assert.Equal(0f, console.View.scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_floor_of_arrivals_keeps_the_newest_lines_one_line_height_apart()
    {
        using var harness = new StageHarness();
        harness.LoadStage();
        var console = Scene(harness).Resolve<ConsoleViewController>();
        const int Written = ConsoleViewController.MaxLines + 80;
        for (var i = 0; i < Written; i++)
        {
            console.Write("line " + i);
        }

        harness.Wait(0.1);

        var kept = console.Lines.ToList();
        Assert.Equal(Enumerable.Range(Written - ConsoleViewController.MaxLines, ConsoleViewController.MaxLines).Select(i => "line " + i), kept.Select(l => l.Content));
        // Positions are line centres measured down from the top: half a line height for the first,
        // one and a half for the second.
        Assert.Equal(
            Enumerable.Range(0, ConsoleViewController.MaxLines).Select(i => -(i + 0.5f) * ConsoleViewTemplate.LineHeight),
            kept.Select(l => l.RectTransform.AnchoredPosition.Y));

        // The lines that went are gone from the scene, and the content is as tall as the lines kept.
        var content = console.View.scroll.Content!;
        // The content holds one child besides the kept lines, hence the extra one.
        Assert.Equal(ConsoleViewController.MaxLines + 1, content.Children.Count());
        Assert.Equal(ConsoleViewController.MaxLines * ConsoleViewTemplate.LineHeight, content.SizeDelta.Y);
    }

    private static ILifetimeScope Scene(StageHarness harness) => harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
}
