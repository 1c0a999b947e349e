/*
 * Walks the world's cameras once per frame and draws what each one sees. For each camera it binds
 * and clears the target, Collect sorts the visible renderers into opaque and transparent lists,
 * and Draw issues one mesh at a time through LitShader, fetching GPU objects from GpuMeshes and
 * GpuTextures. World-space canvases follow through UiRenderer, with the depth buffer of the meshes
 * still in place. The two lists are shared scratch space, refilled for each camera, and GL state
 * is changed in a fixed order that later steps depend on.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Rendering;
using Exhibition.Raylib.Ui;
using Raylib_cs;
using Camera = Exhibition.Engine.Rendering.Camera;
using Material = Exhibition.Engine.Rendering.Material;

namespace Exhibition.Raylib.Rendering;

/// <summary>
/// Draws the scene through every enabled camera in depth order: into its render texture or the screen, within
/// its viewport, cleared as it asks, only the layers of its culling mask and what lies in its view; opaque
/// renderers first, then transparent ones back to front, then the world-space canvases. Each renderer a camera
/// drew is marked visible for the frame.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Textures, meshes and ui are borrowed from the caller; Dispose frees only the shader.
    /// </summary>
    private readonly GpuTextures textures;
    private readonly GpuMeshes meshes;
    private readonly UiRenderer ui;
    /// <summary>
    /// Compiled while the renderer is being constructed, so the window and its GL context must
    /// exist by then.
    /// </summary>
    private readonly LitShader shader = new();
    /// <summary>
    /// Used for renderers that have no shared material.
    /// </summary>
    private readonly Material defaultMaterial = new(ShaderKind.Lit, "Default");
    private readonly List<DrawCall> opaque = [];
    private readonly List<DrawCall> transparent = [];
    private readonly List<Camera> cameras = [];

    public SceneRenderer(GpuTextures textures, GpuMeshes meshes, UiRenderer ui)
    {
        this.textures = textures;
        this.meshes = meshes;
        this.ui = ui;
    }

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    public void Render(World world, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        var rendering = world.Rendering;
        // Visibility is reset once per frame, not per camera, so a renderer seen by any one camera
        // stays marked.
        rendering.ResetVisibility();
        cameras.Clear();
        // Loops over a copy, so a change to the registry's camera list does not disturb the loop.
        // The registry's order is kept, as nothing is sorted here.
        cameras.AddRange(rendering.Cameras);
        // Flushes what rlgl has batched so far, before the target, viewport and shader change
        // under it.
        Rlgl.DrawRenderBatchActive();
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                RenderCamera(world, camera);
            }
        }

        // Hands the whole screen back without depth testing, whatever the last camera had set.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
    }

    public void Dispose() => shader.Dispose();

    private void RenderCamera(World world, Camera camera)
    {
        var rect = camera.PixelRect;
        // Less than one pixel wide or high leaves nothing to draw, so the target is not cleared
        // either.
        if (rect.Width < 1 || rect.Height < 1)
        {
            return;
        }

        if (camera.TargetTexture is { } target)
        {
            var gpu = textures.Target(target);
            // A released render texture has no framebuffer; drawing on would land in whatever
            // target is bound.
            if (gpu.Framebuffer == 0)
            {
                return;
            }

            Rlgl.EnableFramebuffer(gpu.Framebuffer);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }

        var x = (int)MathF.Round(rect.X);
        var y = (int)MathF.Round(rect.Y);
        var width = (int)MathF.Round(rect.Width);
        var height = (int)MathF.Round(rect.Height);
        Rlgl.Viewport(x, y, width, height);
        Clear(camera, x, y, width, height);

        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        // Meshes are uploaded in here, before the shader and draw state are set up.
        Collect(world.Rendering, camera);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        shader.Begin();
        SetFrame(world.Rendering, camera);
        Rlgl.EnableDepthMask();
        // Opaque surfaces write depth and replace the colour, so their alpha has no blending
        // effect.
        Rlgl.DisableColorBlend();
        foreach (var call in opaque)
        {
            Draw(call, viewProjection);
        }

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Transparent surfaces are still tested against opaque depth but do not write their own,
        // so one does not hide another behind it.
        Rlgl.DisableDepthMask();
        foreach (var call in transparent)
        {
            Draw(call, viewProjection);
        }

        // Depth writing is restored before the canvases and the next camera.
        Rlgl.EnableDepthMask();
        shader.End();
        Rlgl.DisableVertexArray();

        // World-space canvases go through rlgl's batch with this camera's matrices.
        Rlgl.SetMatrixModelView(GlMath.ToRl(view));
        Rlgl.SetMatrixProjection(GlMath.ToRl(projection));
        ui.DrawWorldCanvases(world, camera);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private static void Clear(Camera camera, int x, int y, int width, int height)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }

        // A clear ignores the viewport; the scissor keeps it inside the camera's part of the target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        var color = GlMath.ToBytes(camera.BackgroundColor);
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        var depthOnly = camera.ClearFlags == CameraClearFlags.Depth;
        // ClearScreenBuffers clears colour and depth together; masking the colour channels leaves
        // the picture of earlier cameras standing.
        if (depthOnly)
        {
            Rlgl.ColorMask(false, false, false, false);
        }

        // GL applies the depth mask to clears as well, so with it off the depth would stay.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        if (depthOnly)
        {
            Rlgl.ColorMask(true, true, true, true);
        }

        Rlgl.DisableScissorTest();
    }

    private void Collect(RenderRegistry rendering, Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        var eye = camera.Transform.Position;
        foreach (var renderer in rendering.Renderers)
        {
            if (renderer.Mesh is not { } mesh || !camera.DrawsLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            var bounds = renderer.Bounds;
            if (!camera.IsVisible(bounds))
            {
                continue;
            }

            // Resolved only after the layer and view tests, so a mesh is not uploaded until a
            // camera first sees it.
            var gpu = meshes.Resolve(mesh);
            if (gpu is null)
            {
                continue;
            }

            var material = renderer.SharedMaterial ?? defaultMaterial;
            // The squared distance sorts the same way as the distance and saves a square root.
            var call = new DrawCall(renderer, gpu, material, Vector3.DistanceSquared(eye, bounds.Center));
            (material.IsTransparent ? transparent : opaque).Add(call);
        }

        // List.Sort is not stable, so renderers with equal queues may come in any order; the depth
        // test settles which one is in front.
        opaque.Sort(static (a, b) => a.Material.RenderQueue.CompareTo(b.Material.RenderQueue));
        transparent.Sort(static (a, b) =>
        {
            // The queue decides first, then the farther one is drawn first: at distances 2 and 5
            // the squares are 4 and 25, and 25 goes ahead.
            var queue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            return queue != 0 ? queue : b.DistanceSquared.CompareTo(a.DistanceSquared);
        });
    }

    private void SetFrame(RenderRegistry rendering, Camera camera)
    {
        var settings = rendering.Settings;
        var sun = rendering.Sun;
        var direction = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        // Without a sun the light is black, so lit materials show ambient light only and the
        // substitute direction has no effect.
        var lightColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B);
        // The shader keeps 0 for no fog, so the enum is shifted by one: value 0 becomes mode 1,
        // the start and end fog.
        var fogMode = settings.Fog ? (int)settings.FogMode + 1 : 0;
        var fogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        shader.SetFrame(camera.Transform.Position, direction, lightColor, ambient, fogMode, fogColor, new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity));
    }

    private void Draw(DrawCall call, Matrix4x4 viewProjection)
    {
        var material = call.Material;
        var model = call.Renderer.Transform.LocalToWorldMatrix;
        var shading = material.Shader switch
        {
            ShaderKind.Lit or ShaderKind.LitTransparent => 1,
            ShaderKind.Text => 2,
            _ => 0,
        };

        // A mirroring scale turns the winding around; cull the other side then.
        Rlgl.SetCullFace(model.GetDeterminant() < 0 ? 0 : 1);
        // Row-vector order: the model matrix applies first, then view and projection.
        shader.SetDraw(model * viewProjection, model, material.Color.ToVector4(), new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y), shading);
        Rlgl.ActiveTextureSlot(0);
        // Resolve runs before the bind, so an upload it triggers cannot replace the texture bound
        // for this draw.
        Rlgl.EnableTexture(textures.Resolve(material.MainTexture));
        var gpu = call.Mesh;
        Rlgl.EnableVertexArray(gpu.VertexArray);
        unsafe
        {
            if (gpu.Indexed)
            {
                // With an index buffer recorded in the vertex array, null means start at its first
                // index.
                Rlgl.DrawVertexArrayElements(0, gpu.Count, null);
            }
            else
            {
                Rlgl.DrawVertexArray(0, gpu.Count);
            }
        }

        call.Renderer.IsVisible = true;
        // Counted per camera, so a mesh seen by two cameras adds 2.
        DrawCalls++;
    }

    private readonly record struct DrawCall(MeshRenderer Renderer, GpuMesh Mesh, Material Material, float DistanceSquared);
}
