/*
 * Checks how a generator dresses and animates an avatar that already stands in a scene. The
 * Generator helper gives the avatar the default look first and then adds the generator, so a
 * listed look arrives as a later build. The tests count finished builds through CharacterData and
 * step the CrowdWorld until the expected number is reached. Seeded randomness fixes the outcome of
 * each draw.
 */
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Net;

namespace Exhibition.Tests.Avatar.Crowd;

public sealed class RandomAvatarGeneratorTests
{
    [Fact]
    public void A_listed_look_is_put_on_after_the_avatar_s_first_build_and_H_dresses_it_anew()
    {
        var crowd = new CrowdWorld();
        var look = new AvatarCustomization(1, 3, 2, 0, 4, 2, 1);
        var (avatar, _) = Generator(crowd, GenrationType.List, [look], randomFrame: false);

        // Build one is the default look and build two the listed one. The look has gender 1 and
        // hair 3, so the female race and the fourth female hair recipe are expected.
        crowd.Avatars.StepUntil(() => Builds(avatar) == 2);
        Assert.Equal(crowd.Avatars.Repo.FemaleRepo.RaceName, avatar.GetComponent<CharacterData>()!.Race!.Name);
        Assert.Equal(crowd.Avatars.Repo.FemaleRepo.HairRepo.wardropes[3], avatar.GetWornRecipe(crowd.Avatars.Repo.FemaleRepo.HairRepo.slotName));

        crowd.Avatars.Step(3);
        // The list holds a single look, so the key press shows up as a third build and not as a
        // different outfit.
        crowd.Press(Key.H);
        crowd.Avatars.StepUntil(() => Builds(avatar) == 3);
    }

    /// <summary>
    /// The seed decides the draw: 1 gives a standing avatar and 11 a walking one.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(11, true)]
    public void With_a_random_frame_the_first_body_stands_or_walks_in_a_state_that_stays(int seed, bool walks)
    {
        var crowd = new CrowdWorld();
        var (avatar, _) = Generator(crowd, GenrationType.Default, [], randomFrame: true, seed);

        crowd.Avatars.StepUntil(() => Builds(avatar) >= 1);
        // Thirty more frames show that the chosen state lasts and is not left again once the
        // animator evaluates its parameters.
        crowd.Avatars.Step(30);

        var animator = avatar.GetComponent<Animator>()!;
        Assert.Equal(walks, animator.GetBool(AvatarAnimatorController.ForwardParameter));
        Assert.Equal(!walks, animator.GetBool(AvatarAnimatorController.IdleParameter));
        Assert.Equal(walks ? RandomAvatarGenerator.ForwardState : RandomAvatarGenerator.IdleState, animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// CharacterData may not exist before the first build, so its absence counts as zero builds.
    /// </summary>
    private static int Builds(CharacterAvatar avatar) => avatar.GetComponent<CharacterData>()?.BuildCount ?? 0;

    private static (CharacterAvatar Avatar, RandomAvatarGenerator Generator) Generator(CrowdWorld crowd, GenrationType kind, List<AvatarCustomization> sets, bool randomFrame, int seed = 11)
    {
        var host = crowd.Avatars.World.CreatePersistentObject("Scene avatar");
        var avatar = host.AddComponent(new CharacterAvatar { Context = crowd.Avatars.Context });
        crowd.Avatars.Repo.ToAvatar(avatar, AvatarCustomization.Default);
        var generator = host.AddComponent(new RandomAvatarGenerator(crowd.Avatars.Repo, crowd.Avatars.World.Input)
        {
            genrationType = kind,
            customSets = sets,
            RandomAnimationFrame = randomFrame,
            avatarBuilder = new AvatarController { avatar = avatar },
            Random = new Random(seed),
        });
        return (avatar, generator);
    }
}
