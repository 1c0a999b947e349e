/*
 * Builds small UI trees in a UiTestWorld and checks the flat list UiDrawList.Collect returns for
 * the canvas: which items appear, in what order, and with which colours, clips and corners. The
 * tests collect without stepping a frame, so the list must reflect the tree as it stands at the
 * call. Expected numbers follow from Box, which places lower-left corners.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class UiDrawListTests
{
    [Fact]
    public void Graphics_come_in_tree_order_with_group_alpha_multiplied_in()
    {
        var ui = new UiTestWorld();
        var panel = ui.Box<Image>("panel", 0, 0, 400, 400);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = panel.SceneObject.CreateChild("inner").AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var label = inner.SceneObject.AddComponent<Text>();
        label.Color = new Color(1, 0, 0, 0.8f);
        var after = ui.Box<Image>("after", 0, 0, 10, 10);
        ui.Box<Image>("hidden", 0, 0, 10, 10).SceneObject.SetActive(false);
        ui.Box<Image>("transparent", 0, 0, 10, 10).Color = Color.Clear;

        var items = UiDrawList.Collect(ui.Canvas);

        Assert.Equal(["panel", "inner", "after"], items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        // The label's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2. Tint leaves out the
        // label's colour, hence 0.5 × 0.5 = 0.25.
        Assert.Equal(0.2f, items[1].Color.A, 4);
        Assert.Equal(0.25f, items[1].Tint.A, 4);
        Assert.Equal(new Color(1, 0, 0, 0.2f).R, items[1].Color.R);
        Assert.Same(after, items[2].Graphic);
    }

    [Fact]
    public void Masks_clip_their_children_and_hide_their_own_graphic_when_asked()
    {
        var ui = new UiTestWorld(1920, 1080);
        // Scale 2 turns the 1920 × 1080 screen into a 960 × 540 canvas, so its lower-left corner
        // is (-480, -270) in canvas units.
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>().ScaleFactor = 2;
        var viewport = ui.Box<Image>("viewport", 10, 20, 100, 50);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = ui.Box<Image>("content", 0, 0, 300, 300, viewport.Transform);
        var nested = ui.Box("nested", 50, 0, 100, 100, content.Transform);
        nested.AddComponent<RectMask2D>();
        ui.Box<Image>("deep", 0, 0, 10, 10, nested.Transform);

        var items = UiDrawList.Collect(ui.Canvas);

        Assert.Equal(["content", "deep"], items.Select(i => i.Graphic.Name));

        // Canvas units are half the pixels; the canvas centre is its local origin.
        Assert.Equal(Rect.MinMax(-470, -250, -370, -200), items[0].Clip);
        // The viewport corner (10, 20) and size (100, 50), doubled into pixels.
        Assert.Equal(Rect.MinMax(20, 40, 220, 140), items[0].ScreenClip);
        // Nested masks intersect. The inner one starts at -470 + 50 = -420 and would reach -320,
        // but the viewport cuts it at -370.
        Assert.Equal(Rect.MinMax(-420, -250, -370, -200), items[1].Clip);
    }

    [Fact]
    public void A_focused_input_field_adds_its_selection_and_caret()
    {
        var ui = new UiTestWorld();
        var box = ui.Box<Image>("field", 100, 100, 200, 40);
        var field = box.SceneObject.AddComponent<InputField>();
        var text = box.SceneObject.CreateChild("text").AddComponent<Text>();
        text.RectTransform.Stretch(10, 5, 10, 5);
        field.TextComponent = text;
        field.Text = "abc";
        field.Select();

        // Selecting the field selects its text, and the highlight comes before the text so that it
        // lies behind it.
        var selected = UiDrawList.Collect(ui.Canvas).Select(i => i.Kind).ToList();
        Assert.Equal([UiDrawKind.Graphic, UiDrawKind.Selection, UiDrawKind.Graphic], selected);

        // Setting the caret collapses the selection, so a caret item after the text replaces the
        // highlight.
        field.CaretPosition = 1;
        var items = UiDrawList.Collect(ui.Canvas);
        Assert.Equal([UiDrawKind.Graphic, UiDrawKind.Graphic, UiDrawKind.Caret], items.Select(i => i.Kind));
        // One character precedes the caret, and it is expected to be 7 units wide.
        Assert.Equal(text.RectTransform.Rect.XMin + 7, items[2].Rects[0].X, 3);
        // The text is clipped although the tree has no mask component.
        Assert.NotNull(items[1].Clip);
    }

    [Fact]
    public void Item_corners_and_matrices_place_graphics_in_screen_pixels()
    {
        var ui = new UiTestWorld();
        var image = ui.Box<Image>("image", 100, 50, 40, 20);

        var item = UiDrawList.Collect(ui.Canvas).Single();

        Assert.Equal(new Vector3(100, 50, 0), item.WorldCorners[0]);
        // Corner 2 is diagonally opposite corner 0: 100 + 40 and 50 + 20.
        Assert.Equal(new Vector3(140, 70, 0), item.WorldCorners[2]);
        Assert.Equal(new Vector3(100, 50, 0), Vector3.Transform(new Vector3(image.RectTransform.Rect.Min, 0), item.LocalToWorld));
    }
}
