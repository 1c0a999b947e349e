/*
 * Follows a character build from the request, through the generator's queue, to the
 * CharacterUpdated event that hands over the finished CharacterData. Tests mostly take an avatar
 * from Dressed, which applies a look and collects events in the updates list, then call
 * BuildCharacter and step the world. FastGeneration decides how many frames a build takes, so
 * tests that need to catch one in progress switch it off first. Shape values, colours, unknown
 * names and the geometry of the library's recipes are checked on the results.
 */
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Exhibition.Net;

namespace Exhibition.Tests.Avatar;

public sealed class CharacterAvatarTests
{
    private readonly AvatarWorld avatars = new();
    private readonly List<CharacterData> updates = [];

    /// <summary>
    /// The build on start is off, so the test decides when building begins. The handler is attached
    /// before any build, so no report is missed.
    /// </summary>
    private CharacterAvatar Dressed(AvatarCustomization look)
    {
        var avatar = avatars.LiveAvatar(buildOnStart: false);
        avatars.Repo.ToAvatar(avatar, look);
        avatar.CharacterUpdated += updates.Add;
        return avatar;
    }

    /// <summary>
    /// Compared with the renderers a build reports, this count shows whether parts of an older body
    /// were left behind.
    /// </summary>
    private static int RenderersUnder(CharacterAvatar avatar) => avatar.SceneObject.GetComponentsInChildren<MeshRenderer>().Count;

    [Fact]
    public void Without_fast_generation_a_build_takes_several_frames_shows_the_body_at_the_end_and_reports_once()
    {
        avatars.Context.Generator.FastGeneration = false;
        var avatar = Dressed(new AvatarCustomization(0, 1, 0, 1, 2, 0, 0));
        avatar.BuildCharacter();

        // Waits for the event or the first renderer, whichever comes first. A body that became
        // visible before its report would stop the wait with updates still empty, and the Single
        // check below would fail.
        var frames = avatars.StepUntil(() => updates.Count > 0 || RenderersUnder(avatar) > 0);

        Assert.True(frames >= 8, "built in " + frames + " frames");
        Assert.Single(updates);
        Assert.Same(avatar.GetComponent<CharacterData>(), updates[0]);
        Assert.Equal(updates[0].Renderers.Count, RenderersUnder(avatar));
        Assert.All(updates[0].Renderers, r => Assert.Contains(r, avatars.World.Rendering.Renderers));
        Assert.False(avatar.IsBuilding);
        // Twenty more frames would bring out a second report for the same build.
        avatars.Step(20);
        Assert.Single(updates);
    }

    [Fact]
    public void Asking_again_during_a_build_starts_it_over_with_the_new_look_and_reports_once()
    {
        avatars.Context.Generator.FastGeneration = false;
        var avatar = Dressed(new AvatarCustomization(0, 0, 0, 0, 0, 0, 0));
        avatar.BuildCharacter();
        // A repeated call before any frame has run must not lead to a second build.
        avatar.BuildCharacter();
        avatars.Step(4);

        // The gender changes from 0 to 1, so the race of the result tells which of the two looks
        // was built.
        avatars.Repo.ToAvatar(avatar, new AvatarCustomization(1, 0, 0, 0, 0, 0, 0));
        avatar.BuildCharacter();
        avatars.StepUntil(() => updates.Count > 0);
        avatars.Step(20);

        var data = Assert.Single(updates);
        Assert.Equal(StandardRaces.Female, data.Race!.Name);
        // One build in the count means the attempt that was started over did not count as
        // finished.
        Assert.Equal(1, data.BuildCount);
    }

    [Fact]
    public void With_fast_generation_the_build_is_done_in_the_next_update_and_a_rebuild_replaces_the_rig()
    {
        var avatar = Dressed(AvatarCustomization.Default);
        avatar.BuildCharacter();
        // Fast generation is left on here, so a single step has to complete the whole build.
        avatars.Step();
        var firstRig = Assert.Single(updates).Rig!;
        var animator = avatar.GetComponent<Animator>()!;
        Assert.True(animator.GetBone(HumanBone.Head)!.IsChildOf(firstRig));

        avatars.Repo.ToAvatar(avatar, new AvatarCustomization(0, 2, 0, 0, 1, 0, 0));
        avatar.BuildCharacter();
        avatars.Step();

        Assert.Equal(2, updates.Count);
        var rig = updates[1].Rig!;
        Assert.NotSame(firstRig, rig);
        Assert.True(firstRig.SceneObject.IsDestroyed);
        Assert.True(animator.GetBone(HumanBone.Head)!.IsChildOf(rig));
        // If the old body had stayed under the avatar, this count would be higher than the number
        // reported.
        Assert.Equal(updates[1].Renderers.Count, RenderersUnder(avatar));
    }

    [Fact]
    public void Shape_values_survive_a_build_but_not_a_change_of_race_or_a_build_that_drops_them()
    {
        var avatar = Dressed(AvatarCustomization.Default);
        avatar.ShapeValues[ShapeNames.Height] = 1f;
        avatar.BuildCharacter();
        avatars.Step();
        Assert.Equal(1f, avatar.ShapeValues[ShapeNames.Height]);
        // The head height is kept for comparison, to prove that the value reaches the skeleton and
        // not just the table of shape values.
        var tall = avatar.GetComponent<Animator>()!.GetBone(HumanBone.Head)!.Position.Y;

        avatar.BuildCharacter(keepShapeValues: false);
        avatars.Step();
        Assert.Equal(ShapeValues.Neutral, avatar.ShapeValues[ShapeNames.Height]);
        Assert.True(avatar.GetComponent<Animator>()!.GetBone(HumanBone.Head)!.Position.Y < tall - 0.05f);

        avatar.ShapeValues[ShapeNames.Height] = 0.9f;
        avatar.ActiveRace = StandardRaces.Female;
        // No frame runs after this call: ApplyRace itself has to drop the height value and put the
        // female eyebrows in their slot.
        Assert.True(avatar.ApplyRace());
        Assert.False(avatar.ShapeValues.Contains(ShapeNames.Height));
        Assert.Equal(StandardRecipes.FemaleEyebrows, avatar.GetWornRecipe(StandardRaces.EyebrowsSlot));
    }

    [Fact]
    public void A_shared_colour_set_with_an_immediate_update_recolours_the_built_body_at_once()
    {
        var avatar = Dressed(AvatarCustomization.Default);
        avatar.BuildCharacter();
        avatars.Step();
        // Several renderers may use the shirt material. Distinct and Single together require that
        // they share one, so recolouring it reaches them all.
        var shirt = Assert.Single(updates[0].Renderers.Select(r => r.SharedMaterial!).Where(m => m.Name == "Shirt").Distinct());

        avatar.SetColor("Shirt", Color.Red, Color.Clear, 0f, updateTexture: false);
        Assert.NotEqual(Color.Red, shirt.Color);

        // No step follows, so the built material must take the new colour within the call; with
        // updateTexture false, as above, it does not turn red.
        avatar.SetColor("Shirt", Color.Green, Color.Clear, 0f, updateTexture: true);
        Assert.Equal(Color.Green, shirt.Color);
    }

    [Fact]
    public void A_recipe_missing_from_the_library_leaves_its_slot_empty_and_the_rest_is_built()
    {
        using var log = Log.Capture();
        var avatar = Dressed(AvatarCustomization.Default);
        avatar.SetSlot("Hat", "TopHat");

        avatar.BuildCharacter();
        avatars.Step();

        Assert.True(log.Contains(LogLevel.Warning, "The recipe TopHat for the slot Hat is not in the character library; the slot stays empty."));
        Assert.Single(updates);
        // Hair sits in another slot than the hat, so finding it shows that the build went on past
        // the missing recipe.
        Assert.Contains(updates[0].Renderers, r => r.SharedMaterial!.Name == "Hair");
    }

    [Fact]
    public void An_avatar_without_a_known_race_is_not_built_and_a_destroyed_one_leaves_the_queue()
    {
        using var log = Log.Capture();
        // Not taken from Dressed, because applying a look would give the avatar a known race.
        var lost = avatars.LiveAvatar(buildOnStart: false);
        lost.ActiveRace = "Elf";
        lost.CharacterUpdated += updates.Add;
        lost.BuildCharacter();
        // A slow build takes at least eight frames, so this one is still unfinished when the
        // avatar is destroyed after three.
        avatars.Context.Generator.FastGeneration = false;
        var gone = Dressed(AvatarCustomization.Default);
        gone.BuildCharacter();
        avatars.Step(3);
        gone.SceneObject.Destroy();
        avatars.Step(30);

        Assert.True(log.Contains(LogLevel.Error, "The race Elf is not in the character library."));
        Assert.Empty(updates);
        // An entry left in the queue by either avatar would show up here.
        Assert.Equal(0, avatars.Context.Generator.QueueLength);
    }

    /// <summary>
    /// 0 is the male body and 1 the female.
    /// </summary>
    public static TheoryData<int> Genders => [0, 1];

    [Theory]
    [MemberData(nameof(Genders))]
    public void Every_recipe_of_the_library_makes_finite_geometry_on_both_bodies(int gender)
    {
        var avatar = Dressed(new AvatarCustomization(gender, 0, 0, 0, 0, 0, 0));
        foreach (var recipe in avatars.Context.Library.Recipes)
        {
            // The recipe name is added to the slot name to make a separate slot for each recipe.
            // Under the plain slot name, recipes for the same slot would replace one another and a
            // single build could not cover the whole library.
            avatar.SetSlot(recipe.Slot + ":" + recipe.Name, recipe.Name);
        }

        avatar.BuildCharacter();
        avatars.Step();

        var renderers = Assert.Single(updates).Renderers;
        Assert.All(renderers, r =>
        {
            Assert.True(r.Mesh!.VertexCount > 0 && r.Mesh.Triangles.Length > 0, r.SceneObject.Name + " is empty");
            // A single NaN or infinite coordinate fails the test, and the message names the object
            // and the vertex.
            Assert.All(r.Mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), r.SceneObject.Name + " has a vertex " + v));
        });
    }

    [Fact]
    public void An_avatar_placed_in_a_scene_builds_itself_when_it_starts()
    {
        // BuildCharacter is not called here. The look and the handler are in place before the
        // first step, because the avatar starts, and so builds, while the world is stepping.
        var avatar = avatars.LiveAvatar();
        avatars.Repo.ToAvatar(avatar, new AvatarCustomization(1, 0, 0, 0, 0, 0, 0));
        avatar.CharacterUpdated += updates.Add;

        avatars.Step(2);

        Assert.Single(updates);
    }
}
