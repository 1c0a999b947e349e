/*
 * Writes and reads avatar data field by field, with no names or tags in the stream, so each read
 * method must mirror its write method in order and in integer form. WriteSynchronised and
 * ReadSynchronised handle the whole record and use the packed helpers for the appearance. The
 * fixed helpers serve NetworkUserData's own Serialize and Deserialize, which write the user record
 * themselves, in another order and with other fields. The two forms therefore cannot be read by
 * each other's methods.
 */
using Exhibition.App;
using Exhibition.Networking.Serialization;

namespace Exhibition.Net;

/// <summary>
/// The synchronised form of <see cref="NetworkUserData"/> (the avatar's replicated <c>data</c>): the appearance as
/// packed integers, then the user record field by field. It has no presence marker, so the record and both of
/// its parts must exist when written; reading always builds new objects.
/// </summary>
public static class NetworkUserDataSerializer
{
    public static void WriteSynchronised(NetworkWriter writer, NetworkUserData? data)
    {
        if (data is null)
        {
            throw new NetworkWriteException("A missing NetworkUserData cannot be written.");
        }

        // Both parts are checked before the first write, so a missing one throws without leaving
        // half a record in the writer.
        var look = data.customization ?? throw new NetworkWriteException("A NetworkUserData without customization cannot be written.");
        var info = data.userInfo ?? throw new NetworkWriteException("A NetworkUserData without userInfo cannot be written.");
        WritePacked(writer, look);
        // From here on the order differs from the message form: hideInfo, userID and roleID come
        // first, and firebaseToken, which the message form does not carry, follows apiToken.
        // hideInfo and guest travel as integers, where the message form writes two booleans.
        writer.WritePackedInt(info.hideInfo);
        writer.WritePackedInt(info.userID);
        writer.WritePackedInt(info.roleID);
        writer.WriteString(info.apiToken);
        writer.WriteString(info.firebaseToken);
        writer.WriteString(info.name);
        writer.WriteString(info.email);
        writer.WriteString(info.imageUrl);
        writer.WriteString(info.company);
        writer.WriteString(info.Phone);
        writer.WriteString(info.position);
        writer.WritePackedInt(info.guest);
    }

    public static NetworkUserData ReadSynchronised(NetworkReader reader)
    {
        var look = new AvatarCustomization();
        ReadPacked(reader, look);
        // An object initializer assigns in the order it is written, so these lines are the read
        // order. Sorting them differently would compile, yet put values in the wrong fields, for
        // example a roleID into userID.
        var info = new UserInfo
        {
            hideInfo = reader.ReadPackedInt(),
            userID = reader.ReadPackedInt(),
            roleID = reader.ReadPackedInt(),
            apiToken = reader.ReadString(),
            firebaseToken = reader.ReadString(),
            name = reader.ReadString(),
            email = reader.ReadString(),
            imageUrl = reader.ReadString(),
            company = reader.ReadString(),
            Phone = reader.ReadString(),
            position = reader.ReadString(),
            guest = reader.ReadPackedInt(),
        };
        return new NetworkUserData { customization = look, userInfo = info };
    }

    /// <summary>The seven appearance indices as fixed integers, in declared order (the message form).</summary>
    public static void WriteFixed(NetworkWriter writer, AvatarCustomization look)
    {
        // A new appearance index has to be added at the same place in ReadFixed, and in the packed
        // pair if the avatar's synchronised copy is to carry it.
        writer.WriteInt(look.gender);
        writer.WriteInt(look.Hair);
        writer.WriteInt(look.Face);
        writer.WriteInt(look.FacialHair);
        writer.WriteInt(look.Shirt);
        writer.WriteInt(look.Pants);
        writer.WriteInt(look.Shose);
    }

    /// <summary>
    /// Overwrites the seven indices of the object it is given instead of creating one; Deserialize
    /// passes its existing customization, so that object changes in place.
    /// </summary>
    public static void ReadFixed(NetworkReader reader, AvatarCustomization into)
    {
        into.gender = reader.ReadInt();
        into.Hair = reader.ReadInt();
        into.Face = reader.ReadInt();
        into.FacialHair = reader.ReadInt();
        into.Shirt = reader.ReadInt();
        into.Pants = reader.ReadInt();
        into.Shose = reader.ReadInt();
    }

    /// <summary>The seven appearance indices as packed integers, in declared order (the synchronised form).</summary>
    public static void WritePacked(NetworkWriter writer, AvatarCustomization look)
    {
        // Same order as WriteFixed but a different integer form, so only ReadPacked can read it
        // back.
        writer.WritePackedInt(look.gender);
        writer.WritePackedInt(look.Hair);
        writer.WritePackedInt(look.Face);
        writer.WritePackedInt(look.FacialHair);
        writer.WritePackedInt(look.Shirt);
        writer.WritePackedInt(look.Pants);
        writer.WritePackedInt(look.Shose);
    }

    /// <summary>
    /// Fills the given object; ReadSynchronised passes a new one, so an earlier record's appearance
    /// is left untouched.
    /// </summary>
    public static void ReadPacked(NetworkReader reader, AvatarCustomization into)
    {
        into.gender = reader.ReadPackedInt();
        into.Hair = reader.ReadPackedInt();
        into.Face = reader.ReadPackedInt();
        into.FacialHair = reader.ReadPackedInt();
        into.Shirt = reader.ReadPackedInt();
        into.Pants = reader.ReadPackedInt();
        into.Shose = reader.ReadPackedInt();
    }
}
