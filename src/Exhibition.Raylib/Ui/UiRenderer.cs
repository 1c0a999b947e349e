/*
 * Turns canvases into quads that go through one shader and one emitter. A caller starts the frame
 * with BeginFrame, which zeroes the triangle count, then uses the draw methods; these set the
 * render state, open the shader, feed the emitter and close the shader again. DrawCanvas collects
 * a canvas's items into a shared list and sends each to the rectangle, text, rounded or mesh path,
 * which maps local points to the plane and leaves clipping and the step into the world to the
 * emitter. The item list, the mesh and the emitter's plane are reused from one item or canvas to
 * the next, so drawing one canvas must finish before another begins.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Raylib.Rendering;
using Exhibition.Raylib.Fonts;
using Raylib_cs;
using Camera = Exhibition.Engine.Rendering.Camera;
using Image = Exhibition.Engine.Ui.Image;

namespace Exhibition.Raylib.Ui;

/// <summary>
/// Draws canvases from their draw lists: overlay canvases over the screen in sorting order (pixels, origin bottom
/// left), world-space canvases inside each camera's pass with depth testing. Masks clip on the CPU, canvas-group
/// alpha and selectable tints arrive through each item's tint, text through the fonts that measured it.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Slant of synthetic italics: x shift per unit of height above the baseline.</summary>
    private const float ItalicSlant = 0.2f;

    private readonly FontLibrary fonts;
    private readonly GpuTextures textures;
    private readonly UiEmitter emitter = new();
    /// <summary>
    /// Scratch mesh that DrawMesh has a graphic fill and reads straight away; its contents mean
    /// nothing between items.
    /// </summary>
    private readonly UiMesh mesh = new();
    /// <summary>
    /// Scratch list refilled for each canvas, so a frame does not allocate a new list per canvas.
    /// </summary>
    private readonly List<UiDrawItem> items = [];
    private readonly UiShader shader = new();

    public UiRenderer(FontLibrary fonts, GpuTextures textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>Triangles sent in the current frame (for the frame statistics).</summary>
    public int Triangles => emitter.Triangles;

    public void BeginFrame() => emitter.ResetCount();

    /// <summary>Every overlay canvas over the whole screen, last of all.</summary>
    public void DrawOverlays(World world, int width, int height)
    {
        // Geometry still in the batch belongs to the previous matrices and depth state, so it has
        // to be drawn before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(GlMath.ToRl(GlMath.ScreenOrtho(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Without a depth test the order of submission decides what covers what, both between
        // canvases and within one.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        shader.Begin();
        foreach (var canvas in world.Ui.OverlayCanvasesInDrawOrder)
        {
            DrawCanvas(canvas, camera: null);
        }

        // Ending the shader draws the batch, so it must come before culling is switched back on.
        UiShader.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>World-space canvases on the camera's layers, with the camera's matrices already set.</summary>
    public void DrawWorldCanvases(World world, Camera camera)
    {
        var canvases = world.Ui.WorldCanvases;
        if (canvases.Count == 0)
        {
            return;
        }

        // Whatever is batched so far must still write depth and be culled, so it goes out before
        // the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // Canvases are hidden by nearer scene geometry but write no depth themselves, so graphics
        // lying in the same plane cover one another in draw order.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        shader.Begin();
        foreach (var canvas in canvases)
        {
            if (camera.DrawsLayer(canvas.SceneObject.Layer))
            {
                DrawCanvas(canvas, camera);
            }
        }

        // The batch has to be drawn while depth writes are still off; restoring the mask first
        // would let the last graphics write depth.
        UiShader.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The program's own pointer picture, when one is set, with its hot spot at the pointer.</summary>
    public void DrawCursor(CursorImage cursor, Vector2 pointer)
    {
        // No matrices are set here, so the caller needs a projection in pixels with y upwards,
        // such as DrawOverlays leaves behind.
        var texture = textures.Resolve(cursor.Texture);
        var left = pointer.X - cursor.HotSpot.X;
        // The hot spot counts down from the picture's top edge while y runs up. With the pointer
        // at (100, 200), hot spot (4, 6) and a 32 × 32 picture, left is 96, top 206, right 128 and
        // bottom 174.
        var top = pointer.Y + cursor.HotSpot.Y;
        var right = left + cursor.Texture.Width;
        var bottom = top - cursor.Texture.Height;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        shader.Begin();
        Rlgl.DisableBackfaceCulling();
        // The emitter keeps the plane and clip of the last canvas item; without this reset that
        // mask could cut the pointer.
        emitter.SetPlane(Matrix4x4.Identity, true, null);
        emitter.Begin(texture);
        emitter.Quad(
            new UiPoint(new Vector2(left, bottom), new Vector2(0, 0), white),
            new UiPoint(new Vector2(left, top), new Vector2(0, 1), white),
            new UiPoint(new Vector2(right, top), new Vector2(1, 1), white),
            new UiPoint(new Vector2(right, bottom), new Vector2(1, 0), white));
        emitter.End();
        UiShader.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The fonts and textures come from the caller and are not released here.
    /// </summary>
    public void Dispose() => shader.Dispose();

    private void DrawCanvas(Canvas canvas, Camera? camera)
    {
        items.Clear();
        UiDrawList.Collect(canvas, items);
        var overlay = camera is null;
        var canvasToWorld = canvas.Transform.LocalToWorldMatrix;
        foreach (var item in items)
        {
            // Overlay items go straight to screen pixels, so the emitter is told its plane is the
            // world and ignores canvasToWorld. World-space items stop in canvas space, where their
            // mask lies, and the emitter applies canvasToWorld after clipping.
            var localToPlane = overlay ? item.LocalToWorld : item.LocalToCanvas;
            emitter.SetPlane(canvasToWorld, overlay, overlay ? item.ScreenClip : item.Clip);
            var pixelsPerUnit = overlay ? AxisLength(localToPlane) : PixelsPerUnit(camera!, item.LocalToWorld);
            // Zero means a collapsed x axis or a graphic behind the camera. Later steps divide by
            // this value, so the item is dropped here.
            if (pixelsPerUnit <= 0)
            {
                continue;
            }

            switch (item.Kind)
            {
                case UiDrawKind.Selection:
                case UiDrawKind.Caret:
                    DrawRects(item, localToPlane);
                    break;
                case UiDrawKind.Graphic when item.Graphic is Text text:
                    // Snapping needs plane units that are screen pixels and glyph edges parallel
                    // to them, which rules out world canvases and rotated overlays.
                    DrawText(item, text, localToPlane, pixelsPerUnit, snap: overlay && IsAxisAligned(localToPlane));
                    break;
                case UiDrawKind.Graphic when item.Graphic is Image image && DrawsRounded(image):
                    DrawRounded(item, image, localToPlane, pixelsPerUnit);
                    break;
                default:
                    DrawMesh(item, localToPlane);
                    break;
            }
        }
    }

    private void DrawMesh(UiDrawItem item, Matrix4x4 localToPlane)
    {
        // Filled before the emitter run is opened, so an empty mesh can return without leaving a
        // run open.
        item.Graphic.PopulateMesh(mesh);
        var indices = mesh.Indices;
        if (indices.Count == 0)
        {
            return;
        }

        var vertices = mesh.Vertices;
        emitter.Begin(textures.Resolve(item.Graphic.MainTexture));
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            emitter.Triangle(Point(vertices[indices[i]]), Point(vertices[indices[i + 1]]), Point(vertices[indices[i + 2]]));
        }

        emitter.End();

        // Tint is multiplied in before the colour is reduced to bytes, so rounding happens once.
        UiPoint Point(UiVertex v) => new(Transform(v.Position, localToPlane), v.Uv, GlMath.ToBytes(v.Color * item.Tint));
    }

    private void DrawRects(UiDrawItem item, Matrix4x4 localToPlane)
    {
        var color = GlMath.ToBytes(item.Color);
        // With a white texture the shader's texture × colour leaves just the item's colour, so the
        // texture coordinates can stay at zero.
        emitter.Begin(textures.White);
        foreach (var rect in item.Rects)
        {
            emitter.Quad(
                new UiPoint(Transform(rect.Min, localToPlane), default, color),
                new UiPoint(Transform(new Vector2(rect.XMin, rect.YMax), localToPlane), default, color),
                new UiPoint(Transform(rect.Max, localToPlane), default, color),
                new UiPoint(Transform(new Vector2(rect.XMax, rect.YMin), localToPlane), default, color));
        }

        emitter.End();
    }

    /// <summary>
    /// The cases in which the image's mesh would be its rounded outline (not sliced, not partly filled, not fitted to
    /// a sprite's aspect), for a plain colour or a whole texture; a sprite cut from a larger texture keeps its mesh.
    /// </summary>
    private static bool DrawsRounded(Image image) =>
        image.Shape == ImageShape.RoundedRectangle && image.CornerRadius > 0
        && !(image.Type == ImageType.Sliced && image.Sprite is { HasBorder: true })
        && !(image.Type == ImageType.Filled && image.FillAmount < 1f)
        && !(image.PreserveAspect && image.Sprite is not null)
        && (image.Sprite is null || image.Sprite.UvRect == new Rect(0, 0, 1, 1));

    private void DrawRounded(UiDrawItem item, Image image, Matrix4x4 localToPlane, float pixelsPerUnit)
    {
        var rect = image.RectTransform.Rect;
        // An empty rectangle has no outline, and the shader divides by the half size.
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var half = rect.Size * 0.5f;
        // rlgl normalises normals, so shape and position go in divided by the shape's length; the distance
        // function scaled that way gives the same coverage.
        var shape = new Vector3(half, MathF.Min(image.CornerRadius, MathF.Min(half.X, half.Y)));
        // The radius is first held to the smaller half side. A 100 × 40 rectangle with radius 30
        // gives (50, 20, 20), whose length is about 57.4, so the shape goes out as roughly (0.87,
        // 0.35, 0.35).
        var unit = shape.Length();
        shape /= unit;
        // Two screen pixels in local units. The smooth edge reaches half a pixel outside the
        // outline, so a quad of the exact size would cut it off; the shader fades the rest of the
        // margin to nothing.
        var margin = 2f / pixelsPerUnit;
        var centre = rect.Center;
        var color = GlMath.ToBytes(image.Color * item.Tint);
        var min = -half - new Vector2(margin);
        var max = half + new Vector2(margin);
        emitter.Begin(textures.Resolve(image.MainTexture));
        emitter.Quad(Corner(min.X, min.Y), Corner(min.X, max.Y), Corner(max.X, max.Y), Corner(max.X, min.Y));
        emitter.End();

        // The shape is the same at all four corners, so interpolation and clipping leave it
        // unchanged, while the position from the centre varies linearly.
        UiPoint Corner(float x, float y) => new(Transform(centre + new Vector2(x, y), localToPlane), new Vector2(x, y) / unit, color, shape);
    }

    private void DrawText(UiDrawItem item, Text text, Matrix4x4 localToPlane, float pixelsPerUnit, bool snap)
    {
        var layout = text.GetLayout();
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                DrawRun(run, text.Font, item, localToPlane, pixelsPerUnit, snap);
            }
        }
    }

    private void DrawRun(TextRun run, string? font, UiDrawItem item, Matrix4x4 localToPlane, float pixelsPerUnit, bool snap)
    {
        var chain = fonts.Chain(font, run.Style);
        var color = GlMath.ToBytes(run.Color * item.Tint);
        if (color.A == 0)
        {
            return;
        }

        var em = (float)run.Size;
        // Picks the raster size by how large the text appears on screen: size 16 at 1.5 pixels per
        // unit asks for glyphs at 24 pixels per em. Layout stays in local units.
        var pixelsPerEm = em * pixelsPerUnit;
        var pen = run.X + item.TextOffsetX;
        var baseline = run.Baseline;
        var texture = 0u;
        // Tells whether an emitter run is open, so the first glyph starts one whatever its texture
        // number is.
        var open = false;
        foreach (var rune in run.Text.EnumerateRunes())
        {
            var value = rune.Value;
            if (FontChain.IsZeroWidth(value))
            {
                continue;
            }

            // Width and picture are both looked up with the returned value, not the rune's own, so
            // they agree. A rune without a face takes no space.
            var (face, drawn) = chain.Resolve(value);
            if (face is null)
            {
                continue;
            }

            var advance = face.Advance(drawn) * em;
            if (face.Glyph(drawn, pixelsPerEm) is { } glyph)
            {
                // Neighbouring glyphs on the same texture share a run; a change of texture closes
                // it and opens another.
                if (!open || glyph.Texture != texture)
                {
                    if (open)
                    {
                        emitter.End();
                    }

                    texture = glyph.Texture;
                    emitter.Begin(texture);
                    open = true;
                }

                DrawGlyph(glyph, face, pen, baseline, pixelsPerUnit, color, localToPlane, snap);
            }

            // Outside the glyph test, so a character with an advance but no picture still leaves
            // its gap.
            pen += advance;
        }

        if (open)
        {
            emitter.End();
        }
    }

    private void DrawGlyph(GlyphSprite glyph, IFontFace face, float pen, float baseline, float pixelsPerUnit, Raylib_cs.Color color, Matrix4x4 localToPlane, bool snap)
    {
        // Local units per raster pixel. A raster scale of 2 at 4 pixels per unit gives 0.5, so a
        // glyph 20 pixels wide covers 10 units.
        var toLocal = glyph.RasterScale / pixelsPerUnit;
        var left = pen + (glyph.Left * toLocal);
        var top = baseline + (glyph.Top * toLocal);
        var width = glyph.Width * toLocal;
        var height = glyph.Height * toLocal;
        var slant = face.SyntheticItalic ? ItalicSlant : 0f;
        // Synthetic bold draws the glyph a second time, moved right by 4% of its height but at
        // least one screen pixel; the pen's advance in DrawRun is unaffected.
        var passes = face.SyntheticBold ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var shift = pass * MathF.Max(1f / pixelsPerUnit, height * 0.04f);
            // The slant pivots on the baseline: a top edge 10 units above it moves 2 to the right,
            // a bottom edge 3 below it moves 0.6 to the left.
            var topLeft = Transform(new Vector2(left + shift + ((top - baseline) * slant), top), localToPlane);
            var bottomLeft = Transform(new Vector2(left + shift + ((top - height - baseline) * slant), top - height), localToPlane);
            var topRight = Transform(new Vector2(left + shift + width + ((top - baseline) * slant), top), localToPlane);
            var bottomRight = Transform(new Vector2(left + shift + width + ((top - height - baseline) * slant), top - height), localToPlane);
            if (snap && slant == 0 && MathF.Abs(glyph.RasterScale - 1f) < 0.02f)
            {
                // Whole pixels keep small text sharp when the glyph is drawn at its raster size.
                var offset = new Vector2(MathF.Round(topLeft.X) - topLeft.X, MathF.Round(topLeft.Y) - topLeft.Y);
                // One offset moves all four corners, so the glyph keeps its size: a top left of
                // (10.3, 25.8) shifts the quad by (−0.3, +0.2).
                topLeft += offset;
                bottomLeft += offset;
                topRight += offset;
                bottomRight += offset;
            }

            emitter.Quad(
                new UiPoint(bottomLeft, new Vector2(glyph.U0, glyph.V1), color),
                new UiPoint(topLeft, new Vector2(glyph.U0, glyph.V0), color),
                new UiPoint(topRight, new Vector2(glyph.U1, glyph.V0), color),
                new UiPoint(bottomRight, new Vector2(glyph.U1, glyph.V1), color));
        }
    }

    private static Vector2 Transform(Vector2 local, Matrix4x4 matrix)
    {
        var p = Vector3.Transform(new Vector3(local, 0), matrix);
        // Dropping z flattens the graphic into the plane, so depth or tilt relative to the canvas
        // does not show.
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Measures the x axis alone, so under uneven scaling the horizontal scale decides. A first row
    /// starting (3, 4) gives 5.
    /// </summary>
    private static float AxisLength(Matrix4x4 matrix) => new Vector2(matrix.M11, matrix.M12).Length();

    /// <summary>
    /// Positive diagonal entries also exclude mirrored and half-turned graphics.
    /// </summary>
    private static bool IsAxisAligned(Matrix4x4 matrix) =>
        MathF.Abs(matrix.M12) < 1e-5f && MathF.Abs(matrix.M21) < 1e-5f && matrix.M11 > 0 && matrix.M22 > 0;

    /// <summary>Screen pixels per local unit of a world-space graphic, seen from the camera; 0 when it is behind.</summary>
    private static float PixelsPerUnit(Camera camera, Matrix4x4 localToWorld)
    {
        // Projects one unit along local x from the graphic's origin: screen points (400, 300) and
        // (403, 304) give 5. That single value serves the whole graphic, even where perspective
        // makes one side larger.
        var origin = Vector3.Transform(Vector3.Zero, localToWorld);
        var axis = Vector3.Transform(Vector3.UnitX, localToWorld);
        var a = camera.WorldToScreenPoint(origin);
        var b = camera.WorldToScreenPoint(axis);
        if (a.Z <= 0 && b.Z <= 0)
        {
            return 0;
        }

        // Glyph sizes are limited where they are rasterised; this only keeps the value usable.
        var length = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        // A length that is not finite counts as not drawable, while a tiny one is raised to 0.01
        // and still drawn.
        return float.IsFinite(length) ? Math.Clamp(length, 0.01f, 1000f) : 0;
    }

}
