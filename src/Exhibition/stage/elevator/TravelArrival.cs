using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>
/// Ends a journey to a booth chosen in the map's search: once the visitor stands on its floor and the booth has
/// its company, he is taken in front of it. A plan for another floor that no dialog or ride is about any more is
/// dropped, as is one whose booth does not appear within a minute.
/// </summary>
public sealed class TravelArrival(TravelPlan plan, Lazy<StageSceneManager> sceneManager, Lazy<ElevatorViewController> dialogs) : Component
{
    public const float GiveUpSeconds = 60f;

    private float waited;

    protected override void Update()
    {
        if (plan.floor is not { } floor)
        {
            return;
        }

        var manager = sceneManager.Value;
        if (floor != manager.CurrentFloor)
        {
            if (!dialogs.Value.IsBusy)
            {
                plan.Clear();
            }

            return;
        }

        waited += World.Clock.DeltaTime;
        if (plan.boothIdentity == 0 || waited >= GiveUpSeconds)
        {
            plan.Clear();
            return;
        }

        if (manager.LocalPlayer is not { IsDestroyed: false, isAvatarReady: true }
            || !manager.boothRepo.TryGetValue(plan.boothIdentity, out var booth)
            || booth.TeleportLocation is not { } location)
        {
            return;
        }

        plan.Clear();
        manager.TeleportPlayer(location.Position, location.Forward);
    }
}
