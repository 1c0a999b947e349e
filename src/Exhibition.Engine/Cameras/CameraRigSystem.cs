namespace Exhibition.Engine.Cameras;

/// <summary>
/// Runs the camera rig after all LateUpdate callbacks, in a fixed order whatever order the components were enabled
/// in: follow cameras move first, wall guards then pull cameras in front of walls, and brains last copy the winning
/// virtual camera to their real cameras.
/// </summary>
public sealed class CameraRigSystem : IFrameSystem
{
    private readonly List<FollowCamera> followers = [];
    private readonly List<CameraWallGuard> guards = [];
    private readonly List<CameraBrain> brains = [];
    private readonly List<VirtualCamera> virtualCameras = [];
    private long activations;

    private CameraRigSystem()
    {
    }

    /// <summary>Live virtual cameras, in the order they became live.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    /// <summary>The world's rig system, added the first time it is asked for.</summary>
    public static CameraRigSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<CameraRigSystem>();
        if (system is null)
        {
            system = new CameraRigSystem();
            world.AddSystem(system);
        }

        return system;
    }

    /// <summary>The live virtual camera with the highest priority; among equals, the one that became live last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var candidate in virtualCameras)
        {
            if (best is null || candidate.Priority > best.Priority || (candidate.Priority == best.Priority && candidate.ActivationOrder > best.ActivationOrder))
            {
                best = candidate;
            }
        }

        return best;
    }

    void IFrameSystem.FixedStep(float fixedDeltaTime)
    {
    }

    void IFrameSystem.Update(float deltaTime)
    {
    }

    void IFrameSystem.LateUpdate(float deltaTime)
    {
        foreach (var follower in followers)
        {
            follower.Follow(deltaTime);
        }

        foreach (var guard in guards)
        {
            guard.Guard();
        }

        foreach (var brain in brains)
        {
            brain.Drive(deltaTime, Best());
        }
    }

    internal void Add(FollowCamera follower) => AddOnce(followers, follower);

    internal void Remove(FollowCamera follower) => followers.Remove(follower);

    internal void Add(CameraWallGuard guard) => AddOnce(guards, guard);

    internal void Remove(CameraWallGuard guard) => guards.Remove(guard);

    internal void Add(CameraBrain brain) => AddOnce(brains, brain);

    internal void Remove(CameraBrain brain) => brains.Remove(brain);

    internal void Add(VirtualCamera camera)
    {
        if (!virtualCameras.Contains(camera))
        {
            camera.ActivationOrder = ++activations;
            virtualCameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => virtualCameras.Remove(camera);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
