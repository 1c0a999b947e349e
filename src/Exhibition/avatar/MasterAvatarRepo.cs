using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Net;

namespace Exhibition.Avatar;

/// <summary>
/// The wardrobe of both genders: what each index of an <see cref="AvatarCustomization"/> selects, and how a
/// whole look is put on a character-system avatar before it is built.
/// </summary>
public sealed class MasterAvatarRepo
{
    public const string AssetName = "MasterAvatarRepo.json";
    public const string GenderNotImplemented = "gender not implemented";

    public MaleRepo maleRepo = new();
    public FemaleRepo femaleRepo = new();

    public MaleRepo MaleRepo => maleRepo;

    public FemaleRepo FemaleRepo => femaleRepo;

    /// <summary>The draws of <see cref="GetRandom"/>; replaceable so that a test can fix them.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Reads the asset through the configuration loader and checks that every repository has entries.</summary>
    public static MasterAvatarRepo Load(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var repo = loader.Load<MasterAvatarRepo>(AssetName);
        repo.Prepare(loader.PathOf(AssetName));
        return repo;
    }

    /// <summary>The race name of the gender; none (and an error) for another value.</summary>
    public string? GetRace(Gender gender)
    {
        switch (gender)
        {
            case Gender.Female:
                return femaleRepo.raceName;
            case Gender.Male:
                return maleRepo.raceName;
            default:
                Log.Error(GenderNotImplemented);
                return null;
        }
    }

    /// <summary>A look drawn uniformly: gender, then each index below its repository's count (no facial hair for women).</summary>
    public AvatarCustomization GetRandom()
    {
        var data = new AvatarCustomization { gender = Random.Next(0, 2) };
        if (data.gender == (int)Gender.Female)
        {
            data.Hair = Random.Next(0, femaleRepo.hairRepo.Count);
            data.Face = Random.Next(0, femaleRepo.faceRepo.Count);
            data.FacialHair = 0;
            data.Shirt = Random.Next(0, femaleRepo.shirtRepo.Count);
            data.Pants = Random.Next(0, femaleRepo.pantsRepo.Count);
            data.Shose = Random.Next(0, femaleRepo.shoseRepo.Count);
        }
        else
        {
            data.Hair = Random.Next(0, maleRepo.hairRepo.Count);
            data.Face = Random.Next(0, maleRepo.faceRepo.Count);
            data.FacialHair = Random.Next(0, maleRepo.facialHairRepo.Count);
            data.Shirt = Random.Next(0, maleRepo.shirtRepo.Count);
            data.Pants = Random.Next(0, maleRepo.pantsRepo.Count);
            data.Shose = Random.Next(0, maleRepo.shoseRepo.Count);
        }

        return data;
    }

    /// <summary>Puts the whole look on the avatar (it still has to be built); another gender leaves it unchanged.</summary>
    public void ToAvatar(CharacterAvatar avatar, AvatarCustomization data)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(data);
        if (data.gender == (int)Gender.Female)
        {
            SetRace(avatar, femaleRepo.raceName);
            femaleRepo.hairRepo.ToAvatar(avatar, data.Hair);
            femaleRepo.faceRepo.ToAvatar(avatar, data.Face);

            // An avatar dressed again (the preview, a crowd avatar) must not keep a man's beard or another look's jacket.
            avatar.ClearSlot(maleRepo.facialHairRepo.slotName);
            TakeOffExtras(avatar);
            femaleRepo.shirtRepo.ToAvatar(avatar, data.Shirt);
            femaleRepo.pantsRepo.ToAvatar(avatar, data.Pants);
            femaleRepo.shoseRepo.ToAvatar(avatar, data.Shose);
        }
        else if (data.gender == (int)Gender.Male)
        {
            SetRace(avatar, maleRepo.raceName);
            maleRepo.hairRepo.ToAvatar(avatar, data.Hair);
            maleRepo.faceRepo.ToAvatar(avatar, data.Face);
            maleRepo.facialHairRepo.ToAvatar(avatar, data.FacialHair);
            TakeOffExtras(avatar);
            maleRepo.shirtRepo.ToAvatar(avatar, data.Shirt);
            maleRepo.pantsRepo.ToAvatar(avatar, data.Pants);
            maleRepo.shoseRepo.ToAvatar(avatar, data.Shose);
        }
    }

    /// <summary>After reading: faces get their applied keys, and an empty repository (which no index can select) is refused.</summary>
    internal void Prepare(string file)
    {
        void Require(bool condition, string what)
        {
            if (!condition)
            {
                throw new AssetException(file, what);
            }
        }

        Require(!string.IsNullOrEmpty(maleRepo.raceName), "maleRepo.raceName is empty.");
        Require(!string.IsNullOrEmpty(femaleRepo.raceName), "femaleRepo.raceName is empty.");
        var repos = new (string Name, int Count)[]
        {
            ("maleRepo.hairRepo", maleRepo.hairRepo.Count), ("maleRepo.faceRepo", maleRepo.faceRepo.Count),
            ("maleRepo.facialHairRepo", maleRepo.facialHairRepo.Count), ("maleRepo.shirtRepo", maleRepo.shirtRepo.Count),
            ("maleRepo.pantsRepo", maleRepo.pantsRepo.Count), ("maleRepo.shoseRepo", maleRepo.shoseRepo.Count),
            ("femaleRepo.hairRepo", femaleRepo.hairRepo.Count), ("femaleRepo.faceRepo", femaleRepo.faceRepo.Count),
            ("femaleRepo.shirtRepo", femaleRepo.shirtRepo.Count), ("femaleRepo.pantsRepo", femaleRepo.pantsRepo.Count),
            ("femaleRepo.shoseRepo", femaleRepo.shoseRepo.Count),
        };
        foreach (var (name, count) in repos)
        {
            Require(count > 0, name + " has no entries.");
        }

        foreach (var face in maleRepo.faceRepo.list.Concat(femaleRepo.faceRepo.list))
        {
            face.OnLoaded();
        }
    }

    /// <summary>
    /// Takes off every extra garment of a shirt entry that the avatar wears. The shared <c>preIndex</c> only knows the
    /// entry that any avatar of that gender applied last, so a change of gender, or another avatar dressed in between,
    /// would leave the old extra on.
    /// </summary>
    private void TakeOffExtras(CharacterAvatar avatar)
    {
        foreach (var entry in maleRepo.shirtRepo.wardropes.Concat(femaleRepo.shirtRepo.wardropes))
        {
            if (entry.Secondary is { } extra && avatar.GetWornRecipe(extra.SlotName) == extra.RecipeName)
            {
                extra.Clear(avatar);
            }
        }
    }

    private static void SetRace(CharacterAvatar avatar, string raceName)
    {
        avatar.ActiveRace = raceName;
        avatar.ApplyRace();
    }
}
