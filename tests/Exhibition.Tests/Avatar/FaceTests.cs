/*
 * Checks how a Face writes its keys to an avatar and how single keys read their values back. A
 * face holds many keys, but SetToAvatar applies those in its list, which contains just the skin
 * colour. The tests use a loose avatar outside any scene, so its colours, recipes and shape values
 * can be inspected without a build.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Rendering;

namespace Exhibition.Tests.Avatar;

public sealed class FaceTests
{
    [Fact]
    public void A_new_face_applies_only_its_skin_colour()
    {
        var face = new Face();
        // Eyes, eyebrows and nose get values as well, to prove that setting a key is not enough
        // for it to be applied.
        face.Skin.value = new RgbaColor(0.5f, 0.4f, 0.3f);
        face.Eyes.value = new RgbaColor(0, 0, 1);
        face.Eyebrows.value = "Thick";
        face.noseSize.value = 0.9f;
        var avatar = AvatarWorld.LooseAvatar();

        face.SetToAvatar(avatar);

        Assert.Equal(["Skin"], face.list.Select(k => k.GetName()));
        Assert.Equal(["Skin"], avatar.SharedColors.Keys);
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), avatar.SharedColors["Skin"].Albedo);
        Assert.Empty(avatar.WornRecipes);
        Assert.False(avatar.ShapeValues.Contains("noseSize"));
        Assert.Equal(27, face.ShapeKeys.Count());
        // A fresh face is used because the nose of the first one was changed to 0.9; 0.5 is the
        // neutral start value.
        Assert.All(new Face().ShapeKeys, k => Assert.Equal(0.5f, k.value));
    }

    [Fact]
    public void Faces_read_from_the_asset_apply_their_own_skin_key()
    {
        var repo = AvatarWorld.LoadRepo();
        var face = repo.FemaleRepo.FaceRepo.list[2];
        var avatar = AvatarWorld.LooseAvatar();

        repo.FemaleRepo.FaceRepo.ToAvatar(avatar, 2);

        // The list must hold the same object as the Skin property. A copy made while loading would
        // let later changes to Skin miss the avatar.
        Assert.Same(face.Skin, Assert.Single(face.list));
        Assert.Equal(face.Skin.value.ToColor(), avatar.SharedColors["Skin"].Albedo);
        Assert.Equal(Face.ShapeKeyNames, face.ShapeKeys.Select(k => k.GetName()));
    }

    [Fact]
    public void Keys_read_their_values_back_from_an_avatar()
    {
        var avatar = AvatarWorld.LooseAvatar();
        avatar.SetColor("Skin", new Color(0.2f, 0.3f, 0.4f), Color.Clear, 0, false);
        avatar.SetSlot("Eyebrows", "Arched");
        avatar.ShapeValues["chinSize"] = 0.8f;
        var wardrobe = new Face.WardrobeKey("Eyebrows") { value = "Old" };
        // The avatar wears nothing in this slot, so reading back must leave the old value Cap in
        // place and not clear it.
        var empty = new Face.WardrobeKey("Hat") { value = "Cap" };
        var shape = new Face.DNAKey("chinSize");
        var face = new Face();

        face.FromAvatar(avatar);
        wardrobe.FromAvatar(avatar);
        empty.FromAvatar(avatar);
        shape.FromAvatar(avatar);

        Assert.Equal(new RgbaColor(0.2f, 0.3f, 0.4f).ToColor(), face.Skin.value.ToColor());
        Assert.Equal("Arched", wardrobe.value);
        Assert.Equal("Cap", empty.value);
        // Shape values are compared to four decimals, which tolerates rounding on the way through
        // the avatar.
        Assert.Equal(0.8f, shape.value, 4);
    }
}
