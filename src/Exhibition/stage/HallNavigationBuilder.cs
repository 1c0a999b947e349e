using Autofac;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Scenes;

namespace Exhibition.Stage;

/// <summary>
/// Bakes the hall's walkable grid once the hall is built: the walkable floor areas of the layout, with every
/// solid collider of the scene (walls, booths, stands, rooms, the elevator's shaft, the obstacles) kept clear.
/// The grid is the world's until the stage unloads.
/// </summary>
public sealed class HallNavigationBuilder(HallLayout hall) : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var navigation = scene.World.Navigation;
        var grid = NavGrid.Bake(scene.FindComponents<Collider>(), BakeSettings(hall));
        navigation.SetGrid(grid);
        scene.OnUnload(() =>
        {
            if (navigation.Grid == grid)
            {
                navigation.SetGrid(null);
            }
        });
        yield return 1f;
    }

    public static NavBakeSettings BakeSettings(HallLayout hall)
    {
        ArgumentNullException.ThrowIfNull(hall);
        return new NavBakeSettings
        {
            Floors = [.. hall.walkable.Select(area => NavFloorArea.FromCorners(area.min.ToVector3(), area.max.ToVector3(), area.min.y))],

            // What lies on the interactive layer stands on solid parts of its own (shelves, posts, walls) that
            // are obstacles already; its own tap colliders are not, so the elevator's closed front leaves the
            // way into the cabin open for the rider, whose client switches that collider off.
            ObstacleMask = new NavBakeSettings { Floors = [] }.ObstacleMask & ~(1 << Layers.Intractable),
        };
    }
}
