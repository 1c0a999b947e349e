/*
 * Maps engine textures to GL textures and render textures to framebuffers, with the GPU state kept
 * in each texture's native handle slot. Resolve (for sampling) and Target (for drawing into) both
 * go through Ensure, which uploads or recreates only when the texture's version differs from the
 * one recorded. Video frames have their own version and are copied by Resolve after that. The live
 * list refers to engine textures weakly, so Sweep can free the GPU side of collected or released
 * ones; Dispose frees the rest and the shared white texture. The GL context must be current on the
 * calling thread.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Exhibition.Engine.Rendering.Texture;
using EngineTexture2D = Exhibition.Engine.Rendering.Texture2D;

namespace Exhibition.Raylib.Rendering;

/// <summary>What the window uploaded for an engine texture (kept in its native handle slot).</summary>
internal sealed class GpuTexture
{
    public uint Id;
    /// <summary>
    /// -1 means never uploaded or created, so the first Ensure does the work.
    /// </summary>
    public int Version = -1;
    /// <summary>
    /// Version of the last video frame copied in, counted apart from Version so that a new frame
    /// does not rebuild the target.
    /// </summary>
    public int FrameVersion = -1;
    public int Width;
    public int Height;
    /// <summary>
    /// Stays 0 for pictures and for released targets that have no handle; SceneRenderer skips a
    /// camera whose target has 0 here.
    /// </summary>
    public uint Framebuffer;
    public uint Depth;
    /// <summary>
    /// Set at the first failure so that the error is logged once per GpuTexture, not on each
    /// attempt.
    /// </summary>
    public bool Failed;
}

/// <summary>
/// Uploads engine textures when their version changes and then drops their pixel copy; creates the targets of
/// render textures; frees the GPU side of textures the program no longer holds.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;
    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;
    private const int GlMirroredRepeat = 0x8370;

    /// <summary>
    /// The GpuTexture is held strongly because its GL ids are still needed after the engine texture
    /// is gone.
    /// </summary>
    private readonly List<(WeakReference<EngineTexture> Texture, GpuTexture Gpu)> live = [];
    private uint white;

    public int Count => live.Count;

    /// <summary>A 1 × 1 white texture for untextured drawing.</summary>
    public uint White
    {
        get
        {
            // Created on first use, when a GL context exists, and shared from then on. White
            // leaves the material and vertex colours unchanged when multiplied in.
            if (white == 0)
            {
                var pixel = stackalloc byte[] { 255, 255, 255, 255 };
                white = Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            return white;
        }
    }

    /// <summary>The GL texture to sample for an engine texture (white for none or one that failed).</summary>
    public uint Resolve(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        var gpu = Ensure(texture);
        // Ensure has run by now, so the target exists at its current size before the frame is
        // written into it.
        if (texture is RenderTexture { FramePixels: { } frame } target && gpu.FrameVersion != target.FrameVersion && gpu.Id != 0)
        {
            UploadFrame(gpu, target, frame);
        }

        return gpu.Id != 0 ? gpu.Id : White;
    }

    /// <summary>The framebuffer of a render texture, created or recreated at its current size.</summary>
    public GpuTexture Target(RenderTexture texture) => Ensure(texture);

    /// <summary>Frees what belongs to textures that were garbage collected or released by their owner.</summary>
    public void Sweep()
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].Texture.TryGetTarget(out var texture) || texture is RenderTexture { IsReleased: true })
            {
                // Only a released render texture is still reachable here. Clearing its handle
                // keeps later calls from finding the GL ids freed below.
                if (texture is not null)
                {
                    texture.NativeHandle = null;
                }

                Free(live[i].Gpu);
                live.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in live)
        {
            Free(gpu);
        }

        live.Clear();
        if (white != 0)
        {
            Rlgl.UnloadTexture(white);
            white = 0;
        }
    }

    private GpuTexture Ensure(EngineTexture texture)
    {
        // An empty GpuTexture returned here is not stored or listed: its Id of 0 resolves to white
        // and its Framebuffer of 0 makes the camera skip it.
        if (texture is RenderTexture { IsReleased: true })
        {
            // Drawn into after its release (a camera not yet told): nothing is created again.
            return texture.NativeHandle as GpuTexture ?? new GpuTexture();
        }

        if (texture.NativeHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.NativeHandle = gpu;
            live.Add((new WeakReference<EngineTexture>(texture), gpu));
        }

        if (gpu.Version == texture.Version)
        {
            return gpu;
        }

        switch (texture)
        {
            case RenderTexture target:
                CreateTarget(gpu, target);
                break;
            case EngineTexture2D picture:
                Upload(gpu, picture);
                break;
        }

        // Recorded even if the upload failed or had no pixels, so the next attempt waits for a
        // version change.
        gpu.Version = texture.Version;
        return gpu;
    }

    private void Upload(GpuTexture gpu, EngineTexture2D texture)
    {
        if (!texture.HasPixels)
        {
            // Released after an earlier upload and not replaced since: keep what is on the GPU.
            return;
        }

        // UpdateTexture can only overwrite existing storage. Going from 256 × 256 to 512 × 256
        // therefore needs a new texture, while new pixels at the same size reuse the id.
        if (gpu.Id != 0 && (gpu.Width != texture.Width || gpu.Height != texture.Height))
        {
            Rlgl.UnloadTexture(gpu.Id);
            gpu.Id = 0;
        }

        var mipmaps = texture.FilterMode == FilterMode.Trilinear;
        fixed (byte* pixels = texture.Pixels)
        {
            if (gpu.Id == 0)
            {
                gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.Width = texture.Width;
                gpu.Height = texture.Height;
            }
            else
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
        }

        if (gpu.Id == 0)
        {
            if (!gpu.Failed)
            {
                gpu.Failed = true;
                Log.Error("The texture " + texture + " could not be uploaded.");
            }

            // Returns before ReleasePixels, so a failed upload keeps the pixel copy.
            return;
        }

        // Trilinear minification samples the smaller levels, so they are rebuilt from the new
        // pixels after each upload.
        if (mipmaps)
        {
            var mipmapCount = 1;
            Rlgl.GenTextureMipmaps(gpu.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &mipmapCount);
        }

        ApplySampling(gpu.Id, texture.FilterMode, texture.WrapMode);
        // Must come last: the upload reads these pixels, and from here on the GPU holds the
        // picture.
        texture.ReleasePixels();
    }

    /// <summary>A video's picture goes straight into the target's colour texture, once per frame given.</summary>
    private static void UploadFrame(GpuTexture gpu, RenderTexture texture, byte[] frame)
    {
        fixed (byte* pixels = frame)
        {
            // The whole target is overwritten, so the frame must hold Width × Height × 4 bytes; a
            // 640 × 360 target reads 921,600.
            Rlgl.UpdateTexture(gpu.Id, 0, 0, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        }

        gpu.FrameVersion = texture.FrameVersion;
    }

    private static void CreateTarget(GpuTexture gpu, RenderTexture texture)
    {
        // A version change rebuilds everything, since the attachments have a fixed size.
        FreeTarget(gpu);
        // The new colour texture is blank, so the current video frame has to be copied again even
        // if its version is unchanged.
        gpu.FrameVersion = -1;
        gpu.Framebuffer = Rlgl.LoadFramebuffer();
        // Null pixels reserve storage without filling it; the camera's clear or a video frame
        // supplies the content.
        gpu.Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        gpu.Width = texture.Width;
        gpu.Height = texture.Height;
        Rlgl.EnableFramebuffer(gpu.Framebuffer);
        Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Only zero or not matters here; the number of bits is not passed on. The depth buffer is
        // a renderbuffer, which can be tested against but not sampled.
        if (texture.DepthBits > 0)
        {
            gpu.Depth = Rlgl.LoadTextureDepth(texture.Width, texture.Height, true);
            Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        if (!Rlgl.FramebufferComplete(gpu.Framebuffer) && !gpu.Failed)
        {
            gpu.Failed = true;
            Log.Error("The render texture " + texture + " could not be created.");
        }

        // Leaves the default framebuffer bound, so SceneRenderer binds the target after Target has
        // returned.
        Rlgl.DisableFramebuffer();
        ApplySampling(gpu.Id, texture.FilterMode, texture.WrapMode);
    }

    private static void ApplySampling(uint id, FilterMode filter, WrapMode wrap)
    {
        var (min, mag) = filter switch
        {
            FilterMode.Point => (GlNearest, GlNearest),
            FilterMode.Trilinear => (GlLinearMipmapLinear, GlLinear),
            _ => (GlLinear, GlLinear),
        };
        var repeat = wrap switch
        {
            WrapMode.Repeat => GlRepeat,
            WrapMode.Mirror => GlMirroredRepeat,
            _ => GlClampToEdge,
        };
        Rlgl.TextureParameters(id, GlTextureMinFilter, min);
        Rlgl.TextureParameters(id, GlTextureMagFilter, mag);
        Rlgl.TextureParameters(id, GlTextureWrapS, repeat);
        Rlgl.TextureParameters(id, GlTextureWrapT, repeat);
    }

    /// <summary>
    /// Works for plain pictures too, whose Framebuffer is 0, and can be repeated because freed ids
    /// are set to 0.
    /// </summary>
    private static void FreeTarget(GpuTexture gpu)
    {
        if (gpu.Framebuffer != 0)
        {
            // Unloading the framebuffer frees its depth attachment as well.
            Rlgl.UnloadFramebuffer(gpu.Framebuffer);
            gpu.Framebuffer = 0;
            gpu.Depth = 0;
        }

        if (gpu.Id != 0)
        {
            Rlgl.UnloadTexture(gpu.Id);
            gpu.Id = 0;
        }
    }

    private static void Free(GpuTexture gpu) => FreeTarget(gpu);
}
