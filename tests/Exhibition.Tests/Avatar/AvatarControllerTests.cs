/*
 * Checks when AvatarController applies a requested look in relation to the builds of its avatar: a
 * look that arrives too early or during a build is held back, and a newer one replaces it. The
 * constructor dresses a live avatar in the default look and sets up the controller before any
 * frame runs, so each test begins with no build done.
 */
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Net;

namespace Exhibition.Tests.Avatar;

public sealed class AvatarControllerTests
{
    private readonly AvatarWorld avatars = new();
    private readonly CharacterAvatar live;
    private readonly AvatarController controller;

    public AvatarControllerTests()
    {
        live = avatars.LiveAvatar();
        avatars.Repo.ToAvatar(live, AvatarCustomization.Default);
        controller = new AvatarController { avatar = live };
        controller.Setup(avatars.Repo, avatars.Agent);
    }

    /// <summary>
    /// A missing CharacterData counts as zero builds, so this can be polled from the first frame
    /// on.
    /// </summary>
    private int Builds => live.GetComponent<CharacterData>()?.BuildCount ?? 0;

    [Fact]
    public void A_look_asked_for_before_the_first_build_is_applied_one_frame_after_it()
    {
        var female = new AvatarCustomization(1, 2, 0, 0, 3, 0, 0);
        controller.Load(female);
        Assert.Same(female, controller.PendingLook);

        avatars.StepUntil(() => Builds == 1);
        Assert.Equal(avatars.Repo.MaleRepo.RaceName, live.ActiveRace);

        avatars.Step();
        Assert.Equal(avatars.Repo.FemaleRepo.RaceName, live.ActiveRace);
        Assert.True(controller.Building);
        Assert.Null(controller.PendingLook);

        avatars.StepUntil(() => Builds == 2);
        // ActiveRace already changed when the look was applied; the race in CharacterData shows
        // what the second build really made.
        Assert.Equal(avatars.Repo.FemaleRepo.RaceName, live.GetComponent<CharacterData>()!.Race!.Name);
    }

    [Fact]
    public void Of_three_looks_asked_for_during_a_build_only_the_last_is_applied_after_it()
    {
        avatars.StepUntil(() => Builds == 1);
        avatars.Step();
        Assert.False(controller.Building);

        controller.Load(new AvatarCustomization(0, 1, 0, 0, 1, 0, 0));
        Assert.True(controller.Building);
        controller.Load(new AvatarCustomization(0, 2, 0, 0, 2, 0, 0));
        controller.Load(new AvatarCustomization(0, 3, 0, 0, 3, 0, 0));
        var last = new AvatarCustomization(0, 4, 0, 0, 4, 0, 0);
        controller.Load(last);

        // Build 1 is the default look, build 2 the first Load and build 3 the last one. The thirty
        // frames after it would bring out a fourth build for a look that should have been
        // replaced.
        avatars.StepUntil(() => Builds == 3);
        avatars.Step(30);

        Assert.Equal(3, Builds);
        Assert.Equal(avatars.Repo.MaleRepo.HairRepo.wardropes[4], live.GetWornRecipe("Hair"));
        Assert.Equal(avatars.Repo.MaleRepo.ShirtRepo.wardropes[4].color.ToColor(), live.SharedColors["Shirt"].Albedo);
        Assert.False(controller.Building);
    }
}
