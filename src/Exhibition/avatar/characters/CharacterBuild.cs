/*
 * Turns an avatar's race, shape values, colours and worn recipes into a hidden tree of bones and
 * renderers, then hands it over whole. CharacterGenerator calls Step until it returns true, takes
 * the build off its queue and then calls Finish. Begin fills the race, context, recipes, colours
 * and bones that later steps read; the skin, face and recipe steps only collect entries in parts,
 * which Assemble turns into renderers and materials. Restart and Abandon both drop a half-made
 * body through Discard.
 */
using Exhibition.Avatar.Characters.Meshes;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// One build of one avatar, in steps: take a snapshot of the avatar's look and make the bones; the skin; the face;
/// one worn recipe per step; then swap the new body in, set up the animator and raise the avatar's event. The new
/// body stays hidden until the swap, so the old one shows meanwhile.
/// </summary>
internal sealed class CharacterBuild(CharacterAvatar avatar, CharacterLibrary library, MeshCache meshes)
{
    /// <summary>Slots built first, in this order; other slots follow by name.</summary>
    private static readonly string[] SlotOrder = ["Eyebrows", "Hair", "Beard", "Shirt", "Jacket", "Legs", "Feet"];

    private readonly Transform?[] bones = new Transform?[HumanBones.Count];
    private readonly List<MeshRenderer> renderers = [];
    private readonly Dictionary<Paint, Material> materials = [];
    /// <summary>
    /// Each material made for a shared colour, with its part's tint, so that CharacterData.Recolor
    /// can work out albedo times tint again without a new build.
    /// </summary>
    private readonly Dictionary<string, List<(Material, Color)>> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SharedColor> colors = new(StringComparer.Ordinal);
    private readonly List<WardrobeRecipe> recipes = [];
    private readonly List<BodyPart> parts = [];
    private RaceDefinition? race;
    private PartContext? context;
    /// <summary>
    /// Owned by this build until Finish passes it to CharacterData and sets the field to null; from
    /// then on Discard cannot destroy it.
    /// </summary>
    private SceneObject? rig;
    private int step;
    private bool succeeded;

    public CharacterAvatar Avatar { get; } = avatar;

    /// <summary>Runs the next step; true when there is nothing more to do.</summary>
    public bool Step()
    {
        if (Avatar.IsDestroyed || !Avatar.IsAttached)
        {
            Abandon();
            return true;
        }

        var recipeSteps = recipes.Count;
        switch (step)
        {
            case 0:
                if (!Begin())
                {
                    return true;
                }

                break;
            case 1:
                AddParts(BodyMeshes.Skin(context!));
                break;
            case 2:
                AddParts(FaceMeshes.Face(context!));
                break;
            default:
                // Steps 0 to 2 are fixed, so step 3 is recipes[0]. With two recipes, steps 3 and 4
                // add their parts and step 5 assembles; with none, step 3 assembles at once.
                var index = step - 3;
                if (index < recipeSteps)
                {
                    AddParts(recipes[index].Parts(context!));
                    break;
                }

                Assemble();
                succeeded = true;
                return true;
        }

        step++;
        return false;
    }

    /// <summary>A new request before this build is done: start again from the avatar's present look.</summary>
    public void Restart()
    {
        Discard();
        step = 0;
    }

    public void Abandon()
    {
        Discard();
        succeeded = false;
    }

    /// <summary>After the last step: the swap and the event (nothing when the build failed).</summary>
    public void Finish()
    {
        if (!succeeded || rig is null || race is null)
        {
            return;
        }

        var owner = Avatar.SceneObject;
        var data = owner.GetComponent<CharacterData>() ?? owner.AddComponent(new CharacterData());
        // Replace shows the new rig and destroys the old one at once. Rebind has to come after it,
        // or the animator could find the old bones.
        data.Replace(rig.Transform, race, renderers.ToArray(), channels);
        var animator = owner.GetComponent<Animator>() ?? owner.AddComponent(new Animator());
        if (animator.Controller != race.Animator)
        {
            animator.Controller = race.Animator;
        }

        animator.Rebind();
        rig = null;
        // Raised last, when body and animator are in place. The build has left the queue by now,
        // so a handler that asks for another build gets a new one instead of restarting this one.
        Avatar.RaiseUpdated(data);
    }

    private bool Begin()
    {
        if (!Avatar.TakeRaceIfNeeded())
        {
            Log.Error("The avatar " + Avatar.Name + " was not built: it has no race.");
            return false;
        }

        race = Avatar.Race!;
        Discard();
        recipes.Clear();
        colors.Clear();
        foreach (var slot in Avatar.WornRecipes.Keys.OrderBy(SlotRank).ThenBy(s => s, StringComparer.Ordinal))
        {
            var name = Avatar.WornRecipes[slot];
            var recipe = library.FindRecipe(name);
            if (recipe is null)
            {
                Log.Warning("The recipe " + name + " for the slot " + slot + " is not in the character library; the slot stays empty.");
                continue;
            }

            recipes.Add(recipe);
            // TryAdd keeps the first entry, so when two recipes colour the same channel the
            // earlier slot wins: Hair beats Beard.
            foreach (var (channel, color) in recipe.Colors)
            {
                colors.TryAdd(channel, SharedColor.Of(color, 0.3f));
            }
        }

        // Colours set on the avatar replace those of its recipes; the race's defaults below only
        // fill channels that are still missing.
        foreach (var (channel, color) in Avatar.SharedColors)
        {
            colors[channel] = color;
        }

        foreach (var (channel, color) in race.DefaultColors)
        {
            colors.TryAdd(channel, color);
        }

        var metrics = new BodyMetrics(race.Body, Avatar.ShapeValues);
        context = new PartContext(race, metrics, Avatar.ShapeValues.Fingerprint(), meshes);
        rig = new SceneObject("Rig", Avatar.Transform) { Layer = Avatar.SceneObject.Layer };
        rig.SetActive(false);
        for (var i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            // The parent's transform is read from the bones array, so a parent must have a lower
            // HumanBone number than its children. A bone without a parent hangs directly under the
            // rig.
            var parent = BodyMetrics.ParentOf(bone) is { } p ? bones[(int)p]! : rig.Transform;
            var node = new SceneObject(HumanBones.NameOf(bone), parent) { Layer = rig.Layer };
            node.Transform.LocalPosition = metrics.LocalRest(bone);
            node.Transform.LocalRotation = metrics.RestRotation(bone);
            bones[i] = node.Transform;
        }

        return true;
    }

    private void AddParts(IEnumerable<BodyPart> generated) => parts.AddRange(generated);

    /// <summary>One renderer per bone and colour: the parts that share both are merged, covered skin is left out.</summary>
    private void Assemble()
    {
        var covered = new HashSet<HumanBone>(recipes.SelectMany(r => r.Covers));
        // Paint is compared by value, gloss included: two parts on one bone with the same channel
        // and tint but gloss 0.15 and 0.3 become two renderers.
        var groups = parts
            .Where(p => !(p.SkinSegment && covered.Contains(p.Bone)))
            .GroupBy(p => (p.Bone, p.Paint));
        foreach (var group in groups)
        {
            var first = group.First();
            var bone = bones[(int)first.Bone]!;
            var node = new SceneObject(first.Name, bone) { Layer = bone.SceneObject.Layer };
            var mesh = meshes.Merge([.. group.Select(p => p.Mesh)], first.Name);
            renderers.Add(node.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = MaterialFor(first.Paint) }));
        }

        parts.Clear();
    }

    private Material MaterialFor(Paint paint)
    {
        if (materials.TryGetValue(paint, out var material))
        {
            return material;
        }

        // A channel that neither recipe, avatar nor race has coloured falls back to white with
        // gloss 0.
        var shared = paint.Channel is { } channel && colors.TryGetValue(channel, out var found) ? found : SharedColor.Of(Color.White);
        material = new Material(ShaderKind.Lit, paint.Channel ?? "Fixed")
        {
            Color = paint.Channel is null ? paint.Tint : shared.Albedo * paint.Tint,
        };
        // The glossier of part and shared colour wins: a part at 0.15 stays at 0.15 on a colour of
        // 0.1 and rises to 0.3 on a colour of 0.3. A fixed paint keeps its own gloss.
        material.SetFloat(MaterialNames.Glossiness, paint.Channel is null ? paint.Gloss : MathF.Max(paint.Gloss, shared.Gloss));
        material.SetColor(MaterialNames.Metallic, shared.Metallic);
        materials[paint] = material;
        if (paint.Channel is { } name)
        {
            if (!channels.TryGetValue(name, out var list))
            {
                channels[name] = list = [];
            }

            list.Add((material, paint.Tint));
        }

        return material;
    }

    private void Discard()
    {
        // The rig hangs under the avatar's object, so it may already have been destroyed together
        // with it.
        if (rig is { IsDestroyed: false })
        {
            rig.Destroy();
        }

        rig = null;
        Array.Clear(bones);
        parts.Clear();
        renderers.Clear();
        materials.Clear();
        channels.Clear();
    }

    private static int SlotRank(string slot)
    {
        // IndexOf gives -1 for an unlisted slot; it gets rank 7, after the seven listed ones, and
        // the second sort key in Begin puts such slots in name order.
        var index = Array.IndexOf(SlotOrder, slot);
        return index < 0 ? SlotOrder.Length : index;
    }
}
