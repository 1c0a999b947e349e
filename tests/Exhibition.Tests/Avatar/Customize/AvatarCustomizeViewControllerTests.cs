/*
 * Exercises the customization screen through CustomizeSceneHarness, which brings a full client to
 * that scene. The tests act on selectors and gender toggles as a user would, then read the look
 * from the controller and the race, recipes and colours from the preview avatar. Controller values
 * change at once, while the preview follows through builds that take frames, so Settle has to run
 * before anything about the built avatar is checked. Each gender keeps its own set of choices.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Tests.Avatar.Customize;

public sealed class AvatarCustomizeViewControllerTests
{
    /// <summary>
    /// The looks cover three cases: a plain female look, a male look with numbers far above the
    /// repository sizes, and a female look with negative numbers. The last two must be clamped to
    /// the final and the first entry.
    /// </summary>
    public static TheoryData<AvatarCustomization> StoredLooks => new()
    {
        new AvatarCustomization(1, 7, 2, 3, 5, 1, 2),
        new AvatarCustomization(0, 99, 99, 99, 99, 99, 99),
        new AvatarCustomization(1, -3, -1, -2, -9, -1, -4),
    };

    [Fact]
    public void Without_avatar_data_the_screen_starts_male_with_every_first_entry_for_both_genders()
    {
        using var scene = new CustomizeSceneHarness();
        var controller = scene.Controller;
        scene.Settle();

        Assert.Equal(Gender.Male, controller.gender);
        Assert.True(scene.View.MaleView.ActiveSelf);
        Assert.False(scene.View.FemaleView.ActiveSelf);
        // The toggles are ordered like the gender numbers, so index 0 is male and 1 is female.
        Assert.Equal(0, scene.View.GenderToggle.GetActiveToggleIndex());
        Assert.Equal(AvatarCustomization.Default, controller.Get());
        // The hidden female choices are read directly, since Get reports the gender on show.
        Assert.Equal(new AvatarCustomization(1, 0, 0, 0, 0, 0, 0), controller.FromFemale());
        Assert.Equal(scene.Repo.MaleRepo.RaceName, scene.BuiltRace);
        Assert.Equal(scene.Repo.MaleRepo.HairRepo.wardropes[0], scene.Preview.GetWornRecipe(scene.Repo.MaleRepo.HairRepo.slotName));
    }

    [Theory]
    [MemberData(nameof(StoredLooks))]
    public void A_stored_look_starts_both_genders_from_its_numbers_each_kept_within_its_own_repository(AvatarCustomization stored)
    {
        // The harness opens the scene a second time for a stored look, so the controller examined
        // here started with that look already in the user data.
        using var scene = new CustomizeSceneHarness(stored);
        var c = scene.Controller;
        var male = scene.Repo.MaleRepo;
        var female = scene.Repo.FemaleRepo;

        Assert.Equal((Gender)stored.gender, c.gender);
        Assert.Equal(stored.gender == 0, scene.View.MaleView.ActiveSelf);
        Assert.Equal(stored.gender == 1, scene.View.FemaleView.ActiveSelf);
        Assert.Equal(stored.gender, scene.View.GenderToggle.GetActiveToggleIndex());
        // Each row pairs a choice with its repository size and the stored number. Both genders use
        // the same stored numbers, and the female rows leave out facial hair because that gender
        // has no such choice.
        var expectedMale = new[] { (c.m_hairChoise, male.HairRepo.Count, stored.Hair), (c.m_faceChoise, male.FaceRepo.Count, stored.Face), (c.m_facialhairChoise, male.FacialHairRepo.Count, stored.FacialHair), (c.m_shirtChoise, male.ShirtRepo.Count, stored.Shirt), (c.m_pantsChoise, male.PantsRepo.Count, stored.Pants), (c.m_shoseChoise, male.ShoseRepo.Count, stored.Shose) };
        var expectedFemale = new[] { (c.f_hairChoise, female.HairRepo.Count, stored.Hair), (c.f_faceChoise, female.FaceRepo.Count, stored.Face), (c.f_shirtChoise, female.ShirtRepo.Count, stored.Shirt), (c.f_pantsChoise, female.PantsRepo.Count, stored.Pants), (c.f_shoseChoise, female.ShoseRepo.Count, stored.Shose) };
        foreach (var (choise, count, index) in expectedMale.Concat(expectedFemale))
        {
            // For a repository of six entries, a stored 99 would give 5 and a stored -3 would give
            // 0.
            Assert.Equal(Math.Clamp(index, 0, count - 1), choise.Index);
        }

        // Each selector lists its repository, wraps around and shows its choice.
        var selectors = new[] { scene.View.MaleHairSelector, scene.View.MaleFaceSelector, scene.View.MaleFaicalHairSelector, scene.View.MaleShirtSelector, scene.View.MalePantsSelector, scene.View.MaleShoseSelector, scene.View.FemaleHairSelector, scene.View.FemaleFaceSelector, scene.View.FemaleShirtSelector, scene.View.FemalePantsSelector, scene.View.FemaleShoseSelector };
        // Zip pairs by position, so the selector array must keep the order of the male rows
        // followed by the female rows. A new selector has to be inserted at the same place in
        // both.
        foreach (var (selector, (choise, count, _)) in selectors.Zip(expectedMale.Concat(expectedFemale)))
        {
            Assert.Equal(count, selector.Items.Count);
            Assert.True(selector.loopback);
            Assert.Equal(choise.Index, selector.Index);
        }

        scene.Settle();
        Assert.Equal(stored.gender == 1 ? female.RaceName : male.RaceName, scene.BuiltRace);
    }

    [Fact]
    public void Switching_to_female_and_back_keeps_each_gender_s_own_choices()
    {
        using var scene = new CustomizeSceneHarness();
        scene.View.MaleHairSelector.SelectItem(3);
        scene.View.MaleFaicalHairSelector.SelectItem(2);
        scene.ClickGender(1);
        scene.View.FemaleHairSelector.SelectItem(2);
        // The shirt selector stands at 0 and loops, so one step back lands on the last entry.
        scene.View.FemaleShirtSelector.PreviousClick();

        var female = scene.Controller.Get();
        scene.ClickGender(0);
        var male = scene.Controller.Get();
        // Going back to female a second time shows that the visit to the male panel left the
        // female choices alone.
        scene.ClickGender(1);

        var lastShirt = scene.Repo.FemaleRepo.ShirtRepo.Count - 1;
        Assert.Equal(new AvatarCustomization(1, 2, 0, 0, lastShirt, 0, 0), female);
        Assert.Equal(new AvatarCustomization(0, 3, 0, 2, 0, 0, 0), male);
        Assert.Equal(female, scene.Controller.Get());
        Assert.True(scene.View.FemaleView.ActiveSelf);
        Assert.False(scene.View.MaleView.ActiveSelf);
        scene.Settle();
        Assert.Equal(scene.Repo.FemaleRepo.RaceName, scene.BuiltRace);
        Assert.Equal(scene.Repo.FemaleRepo.HairRepo.wardropes[2], scene.Preview.GetWornRecipe(scene.Repo.FemaleRepo.HairRepo.slotName));
    }

    [Fact]
    public void Quick_changes_during_a_build_preview_only_the_newest_look_after_it()
    {
        using var scene = new CustomizeSceneHarness();
        scene.Settle();
        // The build count is taken after settling, so the scene's own first build is not counted
        // among those caused by the clicks.
        var before = scene.Builds;

        scene.View.MaleShirtSelector.ForwardClick();
        scene.View.MaleShirtSelector.ForwardClick();
        scene.View.MaleShirtSelector.ForwardClick();
        scene.Settle();

        // The first change starts a build at once; the two during it leave only the last to follow.
        var shirts = scene.Repo.MaleRepo.ShirtRepo;
        Assert.Equal(before + 2, scene.Builds);
        // Three steps from entry 0 lead to entry 3; its colour on the avatar proves that the last
        // click won and not the one that started the first build.
        Assert.Equal(shirts.wardropes[3].color.ToColor(), scene.Preview.SharedColors[shirts.colorName].Albedo);
        Assert.Equal(3, scene.Controller.m_shirtChoise.Index);
    }

    [Fact]
    public void A_stored_gender_that_is_neither_leaves_both_panels_as_they_are_and_previews_nothing()
    {
        // Capture starts before the scene does, because the error is logged while the screen
        // starts up.
        using var log = Log.Capture();
        using var scene = new CustomizeSceneHarness(new AvatarCustomization(5, 1, 1, 1, 1, 1, 1));
        scene.Settle();
        // Half a second more gives an unwanted late preview time to appear before the builds are
        // counted.
        scene.Flow.Run(0.5);

        Assert.Equal((Gender)5, scene.Controller.gender);
        Assert.True(scene.View.MaleView.ActiveSelf);
        Assert.False(scene.View.FemaleView.ActiveSelf);
        // Get has no look to offer for an unknown gender and returns null, which callers must
        // handle.
        Assert.Null(scene.Controller.Get());
        Assert.True(log.Contains(LogLevel.Error, AvatarCustomizeViewController.NotImplemented));

        // Only the preview's own first build ran, as the default look; picking a gender previews again.
        Assert.Equal(1, scene.Builds);
        scene.ClickGender(1);
        scene.Settle();
        Assert.Equal(scene.Repo.FemaleRepo.RaceName, scene.BuiltRace);
        // The stored numbers survived the unknown gender: every female choice is still 1, and
        // facial hair is 0 because a female look does not carry it.
        Assert.Equal(new AvatarCustomization(1, 1, 1, 0, 1, 1, 1), scene.Controller.Get());
    }
}
