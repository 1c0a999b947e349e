/*
 * Tests the wardrobe repository that turns a customization, a set of index numbers, into race,
 * recipes and colours on an avatar. Some tests apply looks to a loose avatar and compare the
 * result with the repository entries, also when a second look replaces the first. Others check
 * random looks, the authored asset against the character library, the refusal of empty
 * repositories and the JSON round trip. The repository is loaded from the real asset, so edits to
 * that asset can fail these tests.
 */
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Serialization;
using Exhibition.Net;

namespace Exhibition.Tests.Avatar;

public sealed class MasterAvatarRepoTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the repository is loaded
    /// afresh and a test may change it, for example its Random, without affecting the others.
    /// </summary>
    private readonly MasterAvatarRepo repo = AvatarWorld.LoadRepo();

    [Fact]
    public void The_default_look_is_the_male_race_with_the_first_entry_of_every_repository()
    {
        var avatar = AvatarWorld.LooseAvatar();
        var male = repo.MaleRepo;

        repo.ToAvatar(avatar, AvatarCustomization.Default);

        Assert.Equal(male.RaceName, avatar.ActiveRace);
        Assert.Equal(male.RaceName, avatar.Race?.Name);
        Assert.Equal(male.HairRepo.wardropes[0], avatar.GetWornRecipe(male.HairRepo.slotName));
        // The first facial hair entry is the empty one, so the slot holds no recipe at all.
        Assert.Null(avatar.GetWornRecipe(male.FacialHairRepo.slotName));
        Assert.Equal(male.ShirtRepo.wardropes[0].name, avatar.GetWornRecipe(male.ShirtRepo.slotName));
        Assert.Equal(male.PantsRepo.wardropes[0], avatar.GetWornRecipe(male.PantsRepo.slotName));
        Assert.Equal(male.ShoseRepo.wardropes[0], avatar.GetWornRecipe(male.ShoseRepo.slotName));
        // Skin and shirt colours are shared colours and not recipes, so they are looked up by
        // colour name.
        Assert.True(avatar.TryGetColor(Face.SkinKey, out var skin));
        Assert.Equal(male.FaceRepo.list[0].Skin.value.ToColor(), skin.Albedo);
        Assert.True(avatar.TryGetColor(male.ShirtRepo.colorName, out var shirt));
        Assert.Equal(male.ShirtRepo.wardropes[0].color.ToColor(), shirt.Albedo);
    }

    [Fact]
    public void A_female_look_ignores_its_facial_hair_index()
    {
        var avatar = AvatarWorld.LooseAvatar();

        // Facial hair 5 is passed on purpose; it must neither reach the avatar nor cause an error.
        repo.ToAvatar(avatar, new AvatarCustomization(1, 0, 0, 5, 0, 0, 0));

        Assert.Equal(repo.FemaleRepo.RaceName, avatar.Race?.Name);
        Assert.Null(avatar.GetWornRecipe(repo.MaleRepo.FacialHairRepo.slotName));
    }

    /// <summary>
    /// Each row gives gender, beard and shirt of the first look, the same for the second, and then
    /// the beard and jacket expected at the end. In the last row a woman with shirt 6 becomes a man
    /// with beard 1 and shirt 6, and ends up with BeardFull and DenimJacket.
    /// </summary>
    [Theory]
    // A bearded man in a blazer becomes a woman in a plain blouse, and the other way round.
    [InlineData(0, 1, 2, 1, 0, 0, null, null)]
    [InlineData(1, 0, 6, 0, 0, 0, null, null)]
    // The new shirt's own extra goes on again.
    [InlineData(0, 1, 2, 1, 0, 2, null, "Blazer")]
    [InlineData(1, 0, 6, 0, 1, 6, "BeardFull", "DenimJacket")]
    public void An_avatar_dressed_again_wears_only_what_the_new_look_selects(int firstGender, int firstBeard, int firstShirt, int secondGender, int secondBeard, int secondShirt, string? beard, string? jacket)
    {
        var avatar = AvatarWorld.LooseAvatar();
        repo.ToAvatar(avatar, new AvatarCustomization(firstGender, 0, 0, firstBeard, firstShirt, 0, 0));

        // The same avatar is dressed again. Beard and jacket sit in slots that the new look may
        // not fill, so they have to be cleared explicitly or they would remain from the first
        // look.
        repo.ToAvatar(avatar, new AvatarCustomization(secondGender, 0, 0, secondBeard, secondShirt, 0, 0));

        Assert.Equal(beard, avatar.GetWornRecipe(repo.MaleRepo.FacialHairRepo.slotName));
        Assert.Equal(jacket, avatar.GetWornRecipe("Jacket"));
    }

    [Fact]
    public void A_gender_other_than_male_or_female_has_no_race_and_changes_nothing()
    {
        using var log = Log.Capture();
        var avatar = AvatarWorld.LooseAvatar();

        repo.ToAvatar(avatar, new AvatarCustomization(2, 0, 0, 0, 0, 0, 0));

        Assert.Null(repo.GetRace((Gender)2));
        Assert.True(log.Contains(LogLevel.Error, "gender not implemented"));
        // The gender is rejected before anything is written, so the avatar is not left half
        // dressed: no recipes, no colours and no race.
        Assert.Empty(avatar.WornRecipes);
        Assert.Empty(avatar.SharedColors);
        Assert.Equal(string.Empty, avatar.ActiveRace);
        Assert.Equal((repo.MaleRepo.RaceName, repo.FemaleRepo.RaceName), (repo.GetRace(Gender.Male), repo.GetRace(Gender.Female)));
    }

    [Fact]
    public void Random_looks_stay_inside_the_repositories_and_give_women_no_facial_hair()
    {
        // The seed makes the 500 looks the same on each run, so a failure can be repeated.
        repo.Random = new Random(7);
        var genders = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var look = repo.GetRandom();
            genders.Add(look.gender);
            if (look.gender == (int)Gender.Female)
            {
                var female = repo.FemaleRepo;
                // Women have no facial hair repository, so the number is fixed at 0 and not drawn.
                Assert.Equal(0, look.FacialHair);
                // The upper limit is Count - 1, as the numbers are used as list indexes; a draw
                // that included Count would fail here.
                Assert.InRange(look.Hair, 0, female.HairRepo.Count - 1);
                Assert.InRange(look.Face, 0, female.FaceRepo.Count - 1);
                Assert.InRange(look.Shirt, 0, female.ShirtRepo.Count - 1);
                Assert.InRange(look.Pants, 0, female.PantsRepo.Count - 1);
                Assert.InRange(look.Shose, 0, female.ShoseRepo.Count - 1);
            }
            else
            {
                var male = repo.MaleRepo;
                Assert.InRange(look.Hair, 0, male.HairRepo.Count - 1);
                Assert.InRange(look.Face, 0, male.FaceRepo.Count - 1);
                Assert.InRange(look.FacialHair, 0, male.FacialHairRepo.Count - 1);
                Assert.InRange(look.Shirt, 0, male.ShirtRepo.Count - 1);
                Assert.InRange(look.Pants, 0, male.PantsRepo.Count - 1);
                Assert.InRange(look.Shose, 0, male.ShoseRepo.Count - 1);
            }
        }

        // Both genders must have turned up, otherwise one of the two branches above would have
        // checked nothing.
        Assert.Equal([0, 1], genders.Order());
    }

    [Fact]
    public void The_authored_wardrobe_has_the_entries_the_exhibition_needs_and_only_recipes_the_library_knows()
    {
        var library = StandardCharacters.CreateLibrary();
        var male = repo.MaleRepo;
        var female = repo.FemaleRepo;

        Assert.NotNull(library.FindRace(male.RaceName));
        Assert.NotNull(library.FindRace(female.RaceName));
        foreach (var hair in new[] { male.HairRepo, female.HairRepo })
        {
            Assert.True(hair.Count >= 6);
            // An empty entry lets the visitor choose no hair; the same holds for facial hair
            // below.
            Assert.Contains(string.Empty, hair.wardropes);
        }

        Assert.All(new[] { male.FaceRepo.Count, female.FaceRepo.Count }, count => Assert.True(count >= 4));
        Assert.True(male.FacialHairRepo.Count >= 4);
        Assert.Contains(string.Empty, male.FacialHairRepo.wardropes);
        foreach (var shirts in new[] { male.ShirtRepo, female.ShirtRepo })
        {
            Assert.True(shirts.Count >= 8);
            // The check asks for at least eight different colours per gender. With more than eight
            // shirts, some may share a colour.
            Assert.True(shirts.wardropes.Select(w => w.color.ToColor()).Distinct().Count() >= 8, "every shirt has a colour of its own");
            // At least two shirts per gender must bring a second garment, which the tests for
            // changing clothes depend on.
            Assert.True(shirts.wardropes.Count(w => w.Secondary is not null) >= 2);
        }

        Assert.All(new[] { male.PantsRepo, male.ShoseRepo, female.PantsRepo, female.ShoseRepo }, r => Assert.True(r.Count >= 4));
        // Skin tones are counted over both genders together, so a tone used by both counts once.
        Assert.True(female.FaceRepo.list.Concat(male.FaceRepo.list).Select(f => f.Skin.value.ToColor()).Distinct().Count() >= 4, "the faces differ in skin tone");

        // Collects each recipe name the asset can put on an avatar: plain wardrobe entries, shirts
        // with their second garments, and the eyebrows of the faces. Empty names mean that nothing
        // is worn and are left out. A new kind of repository has to be added here, or its names go
        // unchecked.
        var named = new[] { male.HairRepo, male.FacialHairRepo, male.PantsRepo, male.ShoseRepo, female.HairRepo, female.PantsRepo, female.ShoseRepo }
            .SelectMany(r => r.wardropes)
            .Concat(new[] { male.ShirtRepo, female.ShirtRepo }.SelectMany(r => r.wardropes).SelectMany(w => new[] { w.name, w.Secondary?.RecipeName ?? string.Empty }))
            .Concat(male.FaceRepo.list.Concat(female.FaceRepo.list).Select(f => f.Eyebrows.value))
            .Where(n => n.Length > 0)
            .Distinct();
        // The name is part of the failure message, because a misspelt recipe is otherwise hard to
        // find in the asset.
        Assert.All(named, name => Assert.True(library.FindRecipe(name) is not null, name + " is not in the library"));
    }

    /// <summary>
    /// One row empties a male wardrobe, one a female wardrobe and one a face list. The message must
    /// give the path of the repository, so that whoever edits the asset can find the gap.
    /// </summary>
    [Theory]
    [InlineData("maleRepo", "hairRepo", "maleRepo.hairRepo has no entries.")]
    [InlineData("femaleRepo", "shoseRepo", "femaleRepo.shoseRepo has no entries.")]
    [InlineData("femaleRepo", "faceRepo", "femaleRepo.faceRepo has no entries.")]
    public void An_asset_with_an_empty_repository_is_refused_by_name(string gender, string repository, string message)
    {
        var folder = Directory.CreateTempSubdirectory("wardrobe");
        try
        {
            // The real asset is changed in memory and written to a temporary folder, so everything
            // but the emptied repository stays valid and the source file is untouched.
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(AvatarWorld.AssetPath(MasterAvatarRepo.AssetName)))!;
            var emptied = json[gender]![repository]!;
            // Face repositories keep their entries under list, the others under wardropes.
            emptied[repository == "faceRepo" ? "list" : "wardropes"] = new System.Text.Json.Nodes.JsonArray();
            File.WriteAllText(Path.Combine(folder.FullName, MasterAvatarRepo.AssetName), json.ToJsonString());

            var error = Assert.Throws<AssetException>(() => MasterAvatarRepo.Load(new AssetLoader(folder.FullName)));

            // Only the end of the message is compared, which leaves the loader free to put details
            // such as the file in front.
            Assert.EndsWith(message, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The folder is removed even when an assertion fails.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_asset_reads_back_what_the_engine_form_writes()
    {
        var again = EngineJson.FromJson<MasterAvatarRepo>(EngineJson.ToJson(repo));
        // A repository read straight from JSON has not been through Load, so Prepare is called by
        // hand; its argument is a source name, since there is no file.
        again.Prepare("memory");

        // Comparing the written text covers all serialized fields at once, without an equality
        // method on the repository.
        Assert.Equal(EngineJson.ToJson(repo), EngineJson.ToJson(again));
        // Secondary is compared separately because it is a derived view of the stored garment: it
        // must give null for the same shirts and the same recipe for the rest.
        Assert.Equal(repo.MaleRepo.ShirtRepo.wardropes.Select(w => w.Secondary?.RecipeName), again.MaleRepo.ShirtRepo.wardropes.Select(w => w.Secondary?.RecipeName));
    }
}
