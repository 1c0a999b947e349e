using Exhibition.Avatar.Characters;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar;

/// <summary>
/// A face: named keys that each write a value into an avatar and read it back. Only the keys in <see cref="list"/>
/// are applied, and a new face holds just its skin colour there; the shape, eye, hair and brow keys are kept with
/// the face but not applied.
/// </summary>
public sealed class Face
{
    public const string SkinKey = "Skin";
    public const string EyesKey = "Eyes";
    public const string HairKey = "Hair";
    public const string EyebrowsKey = "Eyebrows";

    /// <summary>The keys that are applied, in order. Built from the face's own keys, not stored in the assets.</summary>
    [NonSerialized]
    public List<IKey> list;

    public DNAKey cheekPosition = new("cheekPosition");
    public DNAKey cheekSize = new("cheekSize");
    public DNAKey chinPosition = new("chinPosition");
    public DNAKey chinPronounced = new("chinPronounced");
    public DNAKey chinSize = new("chinSize");
    public DNAKey earsPosition = new("earsPosition");
    public DNAKey earsRotation = new("earsRotation");
    public DNAKey earsSize = new("earsSize");
    public DNAKey eyePosition = new("eyePosition");
    public DNAKey eyeRotation = new("eyeRotation");
    public DNAKey eyeSize = new("eyeSize");
    public DNAKey eyeDepth = new("eyeDepth");
    public DNAKey eyeDistance = new("eyeDistance");
    public DNAKey jawsPosition = new("jawsPosition");
    public DNAKey jawsSize = new("jawsSize");
    public DNAKey lipsSize = new("lipsSize");
    public DNAKey mouthPosition = new("mouthPosition");
    public DNAKey mouthSize = new("mouthSize");
    public DNAKey mouthPronounced = new("mouthPronounced");
    public DNAKey noseBridge = new("noseBridge");
    public DNAKey nosePosition = new("nosePosition");
    public DNAKey noseSize = new("noseSize");
    public DNAKey noseWidth = new("noseWidth");
    public DNAKey noseFlatten = new("noseFlatten");
    public DNAKey noseCurve = new("noseCurve");
    public DNAKey noseInclination = new("noseInclination");
    public DNAKey nosePronounced = new("nosePronounced");
    public ColorKey Skin = new(SkinKey);
    public ColorKey Eyes = new(EyesKey);
    public ColorKey Hair = new(HairKey);
    public WardrobeKey Eyebrows = new(EyebrowsKey);

    public Face() => list = [Skin];

    /// <summary>A key: its name, and how its value goes into an avatar and comes back out of one.</summary>
    public interface IKey
    {
        string GetName();

        void FromAvatar(CharacterAvatar avatar);

        void ToAvatar(CharacterAvatar avatar);
    }

    /// <summary>The names of the 27 shape keys, in field order.</summary>
    public static readonly IReadOnlyList<string> ShapeKeyNames = [nameof(cheekPosition), nameof(cheekSize), nameof(chinPosition), nameof(chinPronounced), nameof(chinSize), nameof(earsPosition), nameof(earsRotation), nameof(earsSize), nameof(eyePosition), nameof(eyeRotation), nameof(eyeSize), nameof(eyeDepth), nameof(eyeDistance), nameof(jawsPosition), nameof(jawsSize), nameof(lipsSize), nameof(mouthPosition), nameof(mouthSize), nameof(mouthPronounced), nameof(noseBridge), nameof(nosePosition), nameof(noseSize), nameof(noseWidth), nameof(noseFlatten), nameof(noseCurve), nameof(noseInclination), nameof(nosePronounced)];

    /// <summary>The 27 shape keys, in field order.</summary>
    public IEnumerable<DNAKey> ShapeKeys => [cheekPosition, cheekSize, chinPosition, chinPronounced, chinSize, earsPosition, earsRotation, earsSize, eyePosition, eyeRotation, eyeSize, eyeDepth, eyeDistance, jawsPosition, jawsSize, lipsSize, mouthPosition, mouthSize, mouthPronounced, noseBridge, nosePosition, noseSize, noseWidth, noseFlatten, noseCurve, noseInclination, nosePronounced];

    /// <summary>Applies every key of <see cref="list"/>, in order.</summary>
    public void SetToAvatar(CharacterAvatar avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        foreach (var key in list)
        {
            key.ToAvatar(avatar);
        }
    }

    /// <summary>Reads every key of <see cref="list"/> back from an avatar, in order.</summary>
    public void FromAvatar(CharacterAvatar avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        foreach (var key in list)
        {
            key.FromAvatar(avatar);
        }
    }

    /// <summary>
    /// After reading from an asset: keys written without a name take the name they stand for, and the applied list
    /// holds the skin key that was read (reading replaces the key objects the constructor made).
    /// </summary>
    internal void OnLoaded()
    {
        var index = 0;
        foreach (var key in ShapeKeys)
        {
            if (string.IsNullOrEmpty(key.name))
            {
                key.name = ShapeKeyNames[index];
            }

            index++;
        }

        Skin.Named(SkinKey);
        Eyes.Named(EyesKey);
        Hair.Named(HairKey);
        if (string.IsNullOrEmpty(Eyebrows.name))
        {
            Eyebrows.name = EyebrowsKey;
        }

        list = [Skin];
    }

    /// <summary>A recipe in a slot.</summary>
    public sealed class WardrobeKey : IKey
    {
        public string name = string.Empty;
        public string value = string.Empty;

        public WardrobeKey()
        {
        }

        public WardrobeKey(string name) => this.name = name;

        public string GetName() => name;

        /// <summary>The recipe the avatar wears in the slot; unchanged when the slot is empty.</summary>
        public void FromAvatar(CharacterAvatar avatar)
        {
            if (avatar.GetWornRecipe(name) is { } worn)
            {
                value = worn;
            }
        }

        public void ToAvatar(CharacterAvatar avatar)
        {
            if (string.IsNullOrEmpty(value))
            {
                avatar.ClearSlot(name);
            }
            else
            {
                avatar.SetSlot(name, value);
            }
        }
    }

    /// <summary>A shape value.</summary>
    public sealed class DNAKey : IKey
    {
        public string name = string.Empty;
        public float value = ShapeValues.Neutral;

        public DNAKey()
        {
        }

        public DNAKey(string name) => this.name = name;

        public string GetName() => name;

        public void FromAvatar(CharacterAvatar avatar) => value = avatar.ShapeValues[name];

        public void ToAvatar(CharacterAvatar avatar) => avatar.ShapeValues[name] = value;
    }

    /// <summary>A shared colour.</summary>
    public sealed class ColorKey : IKey
    {
        public string name = string.Empty;
        public RgbaColor value = new(1, 1, 1, 1);

        public ColorKey()
        {
        }

        public ColorKey(string name) => this.name = name;

        public string GetName() => name;

        public void FromAvatar(CharacterAvatar avatar)
        {
            if (avatar.TryGetColor(name, out var color))
            {
                value = RgbaColor.From(color.Albedo);
            }
        }

        /// <summary>Sets the colour's albedo, with no metallic colour and no gloss, shown with the next build.</summary>
        public void ToAvatar(CharacterAvatar avatar) => avatar.SetColor(name, value.ToColor(), new Color(0, 0, 0, 0), 0f, false);

        internal void Named(string fallback)
        {
            if (string.IsNullOrEmpty(name))
            {
                name = fallback;
            }
        }
    }
}
