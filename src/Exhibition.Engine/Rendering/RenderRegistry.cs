namespace Exhibition.Engine.Rendering;

/// <summary>
/// The live cameras, lights and renderers of a world, kept up to date as components are enabled and disabled,
/// so the back end walks these lists each frame instead of every object.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<MeshRenderer> renderers = [];

    public RenderSettings Settings { get; } = new();

    /// <summary>Enabled cameras in drawing order (ascending depth, then enabling order).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var light in lights)
            {
                if (light.Type == LightType.Directional && (best is null || light.Intensity > best.Intensity))
                {
                    best = light;
                }
            }

            return best;
        }
    }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
            SortCameras();
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void SortCameras()
    {
        // Insertion sort keeps cameras of equal depth in enabling order.
        for (var i = 1; i < cameras.Count; i++)
        {
            var current = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > current.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = current;
        }
    }

    internal void Add(Light light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        renderer.RegistryIndex = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = renderers[^1];
        renderers[index] = last;
        last.RegistryIndex = index;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.RegistryIndex = -1;
    }

    /// <summary>Clears every renderer's visibility flag before the back end sets it again for this frame.</summary>
    public void ResetVisibility()
    {
        foreach (var renderer in renderers)
        {
            renderer.IsVisible = false;
        }
    }
}
