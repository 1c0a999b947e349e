using Exhibition.Character;
using Exhibition.Engine;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// Switches off what a bot's hall would run every frame for eyes and hands it does not have: the map's miniature
/// with an icon per avatar on the floor turning to the map camera, the pointer's hit tests through every canvas and
/// through the hall, the screens' layout, the booths' staff lights and icon animations, and the camera that follows the
/// avatar. What the bot sends and receives is untouched.
/// </summary>
public static class BotHall
{
    /// <summary>
    /// As soon as the hall is built, before any avatar arrives: the map's icons of avatars become bare markers,
    /// without the figure's meshes that nobody sees on a bot (about a kilobyte per avatar on the floor).
    /// </summary>
    public static void Prepare(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var miniature in scene.FindComponents<MapMiniature>())
        {
            miniature.ownerMarkerTemplate = BareMarker;
            miniature.clientMarkerTemplate = BareMarker;
        }
    }

    /// <summary>Quiets <paramref name="scene"/>, the hall the bot's own avatar <paramref name="player"/> stands in.</summary>
    public static void Quiet(World world, Scene scene, AvatarNetwork? player)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(scene);

        // Markers of avatars that arrive later are made under the miniature, so they stay switched off too.
        foreach (var miniature in scene.FindComponents<MapMiniature>())
        {
            miniature.SceneObject.SetActive(false);
        }

        // The program's event system lives in the persistent scene.
        foreach (var events in world.Scenes.Persistent.FindComponents<EventSystem>().Concat(scene.FindComponents<EventSystem>()))
        {
            events.Enabled = false;
        }

        foreach (var presence in scene.FindComponents<StaffPresence>())
        {
            presence.Enabled = false;
        }

        // Screens and world-space panels: their layout runs every frame while they are live.
        foreach (var canvas in scene.FindComponents<Canvas>().Where(c => c.IsRootCanvas))
        {
            canvas.SceneObject.SetActive(false);
        }

        foreach (var stand in scene.FindComponents<BoothStand>())
        {
            stand.iconAnimation?.Kill();
        }

        // The camera follows the avatar and keeps out of walls with ray casts; nothing is drawn from it.
        foreach (var guard in scene.FindComponents<CameraWallGuard>())
        {
            guard.Enabled = false;
        }

        foreach (var follower in scene.FindComponents<FollowCamera>())
        {
            follower.Enabled = false;
        }

        player?.SetRayCastState(false);
    }

    private static Billboard BareMarker(Transform parent) => new SceneObject("Visitor icon", parent) { Layer = Layers.Map }.AddComponent<Billboard>();
}
