using Autofac;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Net;

namespace Exhibition.Stage;

/// <summary>
/// Places the hall's start points and registers them with the network manager, which spawns visitors at
/// them in turn; they are unregistered when the stage unloads, so a reloaded stage brings fresh ones.
/// </summary>
public sealed class StartPointsBuilder(HallLayout hall, AvatarNetworkManager networkManager) : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var group = scene.CreateObject("StartPoints", root);
        var registered = new List<Transform>();
        for (var i = 0; i < hall.startPoints.Length; i++)
        {
            var point = hall.startPoints[i];
            var marker = scene.CreateObject("StartPoint " + (i + 1), group.Transform);
            marker.Transform.SetPositionAndRotation(point.position.ToVector3(), Rotations.Euler(0, point.facing, 0));
            networkManager.RegisterStartPosition(marker.Transform);
            registered.Add(marker.Transform);
        }

        scene.OnUnload(() =>
        {
            foreach (var start in registered)
            {
                networkManager.UnRegisterStartPosition(start);
            }
        });
        yield return 1f;
    }
}
