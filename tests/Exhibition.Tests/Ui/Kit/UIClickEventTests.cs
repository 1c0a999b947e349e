/*
 * Checks that UIClickEvent passes pointer events on to its subscribers, and that Clear drops them.
 * The three handlers append a word each to one shared list, so the tests can compare the order of
 * events as well as their number.
 */
using System.Numerics;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class UIClickEventTests
{
    private readonly UiTestScreen screen = new();
    private readonly UIClickEvent clickEvent;
    private readonly List<string> raised = [];

    public UIClickEventTests()
    {
        var panel = screen.Factory.Panel(screen.Root, "Stand", new Vector2(200, 100));
        clickEvent = panel.SceneObject.AddComponent<UIClickEvent>();
        clickEvent.PointerClick += _ => raised.Add("click");
        clickEvent.PointerEnter += _ => raised.Add("enter");
        clickEvent.PointerExit += _ => raised.Add("exit");
        screen.Step();
    }

    [Fact]
    public void Pointer_enter_click_and_exit_reach_the_subscribers()
    {
        screen.Click(clickEvent.SceneObject.GetRectTransform()!);
        // This point near the screen corner lies off the panel, so moving there causes the exit.
        screen.MoveTo(new Vector2(5, 5));

        Assert.Equal(["enter", "click", "exit"], raised);
    }

    [Fact]
    public void After_clear_a_click_raises_nothing()
    {
        clickEvent.Clear();

        screen.Click(clickEvent.SceneObject.GetRectTransform()!);

        Assert.Empty(raised);
        Assert.False(clickEvent.HasSubscribers);
    }
}
