namespace Exhibition.Net;

/// <summary>
/// Seven wardrobe indices that describe an avatar. Two records with equal fields are equal and share
/// one hash; the character builder caches built bodies by that hash, so its constants are fixed.
/// </summary>
public class AvatarCustomization
{
    public int gender;
    public int Hair;
    public int Face;
    public int FacialHair;
    public int Shirt;
    public int Pants;
    public int Shose;

    public AvatarCustomization()
    {
    }

    public AvatarCustomization(int gender, int hair, int face, int facialHair, int shirt, int pants, int shose)
    {
        this.gender = gender;
        Hair = hair;
        Face = face;
        FacialHair = facialHair;
        Shirt = shirt;
        Pants = pants;
        Shose = shose;
    }

    public static AvatarCustomization Default => new();

    public override bool Equals(object? obj) =>
        obj is AvatarCustomization other
        && gender == other.gender && Hair == other.Hair && Face == other.Face && FacialHair == other.FacialHair
        && Shirt == other.Shirt && Pants == other.Pants && Shose == other.Shose;

    public override int GetHashCode()
    {
        unchecked
        {
            var h = 523363577;
            h = (h * -1521134295) + gender;
            h = (h * -1521134295) + Hair;
            h = (h * -1521134295) + Face;
            h = (h * -1521134295) + FacialHair;
            h = (h * -1521134295) + Shirt;
            h = (h * -1521134295) + Pants;
            h = (h * -1521134295) + Shose;
            return h;
        }
    }

    public AvatarCustomization Clone() => (AvatarCustomization)MemberwiseClone();

    public override string ToString() => $"({gender}, {Hair}, {Face}, {FacialHair}, {Shirt}, {Pants}, {Shose})";
}
