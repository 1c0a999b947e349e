/*
 * Tests a confirm and cancel window around its closing animation. The constructor records both
 * events, opens the window and steps 30 frames so that tests begin with it fully shown.
 */
using System.Numerics;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ModalWindowTests
{
    private readonly UiTestScreen screen = new();
    private readonly ModalWindow window;
    private readonly List<string> raised = [];

    public ModalWindowTests()
    {
        window = screen.Factory.ModalWindow(screen.Root, "Window", "Got it", "Cancel", new Vector2(500, 260));
        window.onConfirm.AddListener(() => raised.Add("confirm"));
        window.onCancel.AddListener(() => raised.Add("cancel"));
        window.OpenWindow();
        screen.Step(30);
    }

    [Fact]
    public void A_second_click_while_the_window_fades_out_confirms_nothing_more()
    {
        var confirm = window.confirmButton!.RectTransform;

        screen.Click(confirm);
        screen.Click(confirm);
        // Direct calls are tried as well as a click, since the first confirmation must shut out
        // both ways of answering until the window reopens.
        window.Confirm();
        window.Cancel();

        Assert.Equal(["confirm"], raised);
        screen.Step(30);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_while_fading_out_keeps_the_window_open()
    {
        window.CloseWindow();
        // Five frames leave the closing fade unfinished. The 40 after reopening outlast it, so a
        // leftover deactivation would show up.
        screen.Step(5);
        window.OpenWindow();
        screen.Step(40);

        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal(1f, window.group!.Alpha, 3);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
    }
}
