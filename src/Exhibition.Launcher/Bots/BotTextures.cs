using Exhibition.Engine;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// A bot has no drawing back end, which on a visitor's screen drops a picture's pixels once it is on the GPU. Left
/// alone, every picture of the hall (the booths' logos, the floor's tiles) would keep its pixels for the whole run:
/// about 4 MB per bot. This does what the upload does with them, for every picture the bot's scenes show.
/// </summary>
public static class BotTextures
{
    /// <summary>Drops the pixels of the pictures in <paramref name="world"/>'s scenes that nobody reads back; returns how many.</summary>
    public static int Release(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var released = Release(world.Scenes.Persistent);
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            released += Release(scene);
        }

        return released;
    }

    private static int Release(Scene scene)
    {
        var released = 0;
        foreach (var renderer in scene.FindComponents<MeshRenderer>())
        {
            foreach (var material in renderer.SharedMaterials)
            {
                if (material is null)
                {
                    continue;
                }

                foreach (var name in material.TextureNames)
                {
                    released += Release(material.GetTexture(name));
                }
            }
        }

        foreach (var graphic in scene.FindComponents<Graphic>())
        {
            released += Release(graphic.MainTexture);
        }

        return released;
    }

    private static int Release(Texture? texture)
    {
        if (texture is not Texture2D { HasPixels: true, IsReadable: false } picture)
        {
            return 0;
        }

        picture.ReleasePixels();
        return 1;
    }
}
