using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The per-avatar data of the character system: the generated rig and the materials of its shared colours.
/// Destroying it destroys the rig, unless it was detached first (the rig then stays as a plain object tree).
/// </summary>
public sealed class CharacterData : Component
{
    private readonly Dictionary<string, List<(Material Material, Color Tint)>> channels = new(StringComparer.Ordinal);

    /// <summary>The root of the generated bones and meshes, a child of the avatar's object.</summary>
    public Transform? Rig { get; private set; }

    /// <summary>The race the present rig was built for.</summary>
    public RaceDefinition? Race { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers { get; private set; } = [];

    /// <summary>How many builds have finished on this avatar.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Forgets the rig, which then belongs to the object it hangs under.</summary>
    public void Detach()
    {
        Rig = null;
        channels.Clear();
        Renderers = [];
    }

    internal void Replace(Transform rig, RaceDefinition race, IReadOnlyList<MeshRenderer> renderers, Dictionary<string, List<(Material, Color)>> materials)
    {
        var old = Rig;
        Rig = rig;
        Race = race;
        Renderers = renderers;
        channels.Clear();
        foreach (var (name, list) in materials)
        {
            channels[name] = list;
        }

        rig.SceneObject.SetActive(true);
        // Gone at once, so that rebinding the animator finds only the new bones.
        old?.SceneObject.DestroyImmediate();
        BuildCount++;
    }

    internal void Recolor(string channel, SharedColor color)
    {
        if (!channels.TryGetValue(channel, out var materials))
        {
            return;
        }

        foreach (var (material, tint) in materials)
        {
            material.Color = color.Albedo * tint;
            material.SetFloat(MaterialNames.Glossiness, color.Gloss);
        }
    }

    protected override void OnDestroy()
    {
        Rig?.SceneObject.Destroy();
        Rig = null;
    }
}
