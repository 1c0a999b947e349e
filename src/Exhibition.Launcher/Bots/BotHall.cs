using Exhibition.Engine;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// Switches off what a bot's hall would run every frame for eyes and hands it does not have: the map's miniature
/// with an icon per avatar on the floor turning to the map camera, the pointer's hit tests through every canvas and
/// through the hall, and the booths' staff lights. What the bot sends and receives is untouched.
/// </summary>
public static class BotHall
{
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

        player?.SetRayCastState(false);
    }
}
