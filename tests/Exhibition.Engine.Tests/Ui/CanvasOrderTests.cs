/*
 * Checks that the two canvas lists of the UI, overlays in drawing order and world-space canvases,
 * keep up with changes to the canvases. Each data row names one change and the names expected in
 * both lists afterwards. The test reads both lists, applies the change through a switch and reads
 * them again, so an answer kept from the first read would be caught.
 */
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class CanvasOrderTests
{
    /// <summary>
    /// Names are joined by single spaces in list order. Overlays go by rising sorting order; a
    /// canvas added later with an equal order follows the earlier one, so Late comes after Low,
    /// both at 1.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "nothing", "Canvas Low High", "Panel" },
        { "raise", "Canvas High Low", "Panel" },
        { "nest", "Canvas Low", "Panel" },
        { "nest and take out", "Canvas Low High", "Panel" },
        { "nest and disable the outer", "Canvas High", "Panel" },
        { "to world", "Canvas High", "Low Panel" },
        { "to overlay", "Canvas Low Panel High", "" },
        { "disable", "Canvas High", "Panel" },
        { "deactivate", "Canvas Low", "Panel" },
        { "add", "Canvas Low Late High", "Panel" },
        { "destroy", "Canvas Low", "Panel" },
    };

    /// <summary>The order is asked for once, the canvases change, and the next answer shows the change.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_canvases_in_drawing_order_follow_every_change_made_since_they_were_last_asked_for(string change, string overlays, string worlds)
    {
        var ui = new UiTestWorld();
        var low = ui.CreateCanvas("Low", 1);
        var high = ui.CreateCanvas("High", 5);
        var panel = ui.CreateCanvas("Panel", 2);
        panel.RenderMode = RenderMode.WorldSpace;
        ui.Step();
        _ = ui.World.Ui.OverlayCanvasesInDrawOrder;
        _ = ui.World.Ui.WorldCanvases;

        // "nothing" has no case on purpose of the data: it falls through, and the second read must
        // repeat the first.
        switch (change)
        {
            case "raise":
                low.SortingOrder = 9;
                break;
            case "nest":
                high.Transform.SetParent(low.Transform);
                break;
            case "nest and take out":
                high.Transform.SetParent(low.Transform);
                // Reads the list while High is nested and therefore absent, so taking it out again
                // must bring it back.
                _ = ui.World.Ui.OverlayCanvasesInDrawOrder;
                high.Transform.SetParent(null);
                break;
            case "nest and disable the outer":
                high.Transform.SetParent(low.Transform);
                _ = ui.World.Ui.OverlayCanvasesInDrawOrder;
                // With the outer canvas disabled, the nested one counts as an overlay of its own
                // again, hence "Canvas High".
                low.Enabled = false;
                break;
            case "to world":
                low.RenderMode = RenderMode.WorldSpace;
                break;
            case "to overlay":
                // Its sorting order of 2 puts it between Low at 1 and High at 5.
                panel.RenderMode = RenderMode.ScreenSpaceOverlay;
                break;
            case "disable":
                low.Enabled = false;
                break;
            case "deactivate":
                high.SceneObject.SetActive(false);
                break;
            case "add":
                ui.CreateCanvas("Late", 1);
                break;
            case "destroy":
                high.SceneObject.Destroy();
                // Destruction is given a frame before the lists are read; the other changes must
                // show without one.
                ui.Step();
                break;
        }

        Assert.Equal(overlays, string.Join(' ', ui.World.Ui.OverlayCanvasesInDrawOrder.Select(c => c.SceneObject.Name)));
        Assert.Equal(worlds, string.Join(' ', ui.World.Ui.WorldCanvases.Select(c => c.SceneObject.Name)));
    }
}
