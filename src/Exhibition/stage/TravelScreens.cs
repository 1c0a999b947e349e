using Autofac;

namespace Exhibition.Stage;

/// <summary>The map's and the elevator's screens and controllers, made at once where the stage binds them.</summary>
public static class TravelScreens
{
    public static void CreateAtOnce(ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.IsRegistered<MapViewController>())
        {
            container.Resolve<MapView>();
            container.Resolve<MapViewController>();
            container.Resolve<MapSearchController>();
        }

        if (container.IsRegistered<ElevatorViewController>())
        {
            container.Resolve<ElevatorView>();
            container.Resolve<ElevatorViewController>();
            container.Resolve<FloorLineController>();
            container.Resolve<TravelArrival>();
        }
    }
}
