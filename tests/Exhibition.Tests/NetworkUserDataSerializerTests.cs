/*
 * Pins the two wire forms of a NetworkUserData byte by byte. The synchronised form packs its
 * integers, carries both tokens, and builds new records when read. The message form uses four-byte
 * integers, leaves out the firebase token, and refills the customization its target already holds.
 * The remaining tests follow the constructor's filter across the wire and check that incomplete
 * records are refused. The forms differ in field order and widths, so bytes written in one cannot
 * be read as the other.
 */
using Exhibition.App;
using Exhibition.Net;
using Exhibition.Networking.Serialization;

namespace Exhibition.Tests;

public sealed class NetworkUserDataSerializerTests
{
    /// <summary>
    /// Gives each text field a value, so that one lost on the way shows up as null.
    /// </summary>
    private static UserInfo FullUser(int roleID, bool isPrivate) =>
        new(7, "Mona", "m@x.test", "a.png", "Co", "555", "Boss", "secret", roleID, isPrivate, false) { firebaseToken = "fcm" };

    [Fact]
    public void The_synchronised_form_has_its_exact_bytes()
    {
        // The indices sit on the edges of the packing: zero, a negative number, and 120 and 121 on
        // either side of the one-byte limit.
        var data = new NetworkUserData
        {
            customization = new AvatarCustomization(1, 0, -1, 120, 121, 0, 2),
            userInfo = new UserInfo { hideInfo = 1, userID = 7, roleID = 2, name = "A", email = "", guest = 1 },
        };
        var writer = new NetworkWriter();

        NetworkUserDataSerializer.WriteSynchronised(writer, data);

        // Packed integers are first folded so that small negatives stay small: n becomes 2n, and
        // -1 becomes 1. Results up to 240 take one byte, so 120 is 240, while 121 gives 242 and is
        // written as 241 followed by 242 - 240 = 2. A text starts with two bytes holding its
        // length plus one, low byte first, which leaves 0 for null and 1 for empty.
        byte[] expected =
        [
            2, 0, 1, 240, 241, 2, 0, 4, // the seven packed appearance indices
            2, 14, 4, // hideInfo, userID, roleID packed
            0, 0, 0, 0, // apiToken, firebaseToken: null
            2, 0, (byte)'A', // name
            1, 0, // email: empty, not null
            0, 0, 0, 0, 0, 0, 0, 0, // imageUrl, company, Phone, position
            2, // guest packed
        ];
        Assert.Equal(expected, writer.ToArray());
    }

    [Fact]
    public void Reading_the_synchronised_form_builds_new_records_with_every_field()
    {
        // Set through the initializer rather than the filtering constructor, so both tokens reach
        // the writer.
        var original = new NetworkUserData { customization = new AvatarCustomization(1, 2, 3, 4, 5, 6, 7), userInfo = FullUser(1, false) };
        var writer = new NetworkWriter();
        NetworkUserDataSerializer.WriteSynchronised(writer, original);

        var copy = NetworkUserDataSerializer.ReadSynchronised(new NetworkReader(writer.ToArray()));

        // Different objects with equal content: reading does not hand back the instance that was
        // written.
        Assert.NotSame(original.customization, copy.customization);
        Assert.Equal(original.customization, copy.customization);
        var info = copy.userInfo;
        Assert.Equal(
            (7, 1, 0, 0, "secret", "fcm", "Mona", "m@x.test", "a.png", "Co", "555", "Boss"),
            (info.userID, info.roleID, info.hideInfo, info.guest, info.apiToken, info.firebaseToken, info.name, info.email, info.imageUrl, info.company, info.Phone, info.position));
    }

    [Fact]
    public void The_message_form_has_its_exact_field_order_and_widths()
    {
        var data = new NetworkUserData
        {
            customization = new AvatarCustomization(1, 2, 3, 4, 5, 6, 7),
            userInfo = new UserInfo(258, "A", null, null, null, null, null, null, 2, true, false),
        };
        var writer = new NetworkWriter();

        data.Serialize(writer);

        // Integers are four bytes with the low byte first, so 258 = 1 * 256 + 2 starts with 2, 1.
        // The six null texts take two zero bytes each, and each flag takes one byte. The
        // customization comes last here, whereas the synchronised form starts with it.
        byte[] expected =
        [
            2, 1, 0, 0, // userID fixed
            2, 0, (byte)'A', // name
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, // email, imageUrl, company, Phone, position, apiToken
            2, 0, 0, 0, // roleID fixed
            1, 0, // private, guest
            1, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0, 4, 0, 0, 0, 5, 0, 0, 0, 6, 0, 0, 0, 7, 0, 0, 0,
        ];
        Assert.Equal(expected, writer.ToArray());
    }

    [Fact]
    public void Reading_the_message_form_fills_the_existing_customization_and_drops_the_messaging_token()
    {
        var writer = new NetworkWriter();
        new NetworkUserData { customization = new AvatarCustomization(1, 1, 1, 1, 1, 1, 9), userInfo = FullUser(1, true) }.Serialize(writer);
        var target = new NetworkUserData();
        // Kept from before the read, to show that the same object is refilled and that code
        // already holding it sees the new values.
        var existing = target.customization;

        target.Deserialize(new NetworkReader(writer.ToArray()));

        Assert.Same(existing, target.customization);
        Assert.Equal(9, existing.Shose);
        // The source had this token set, but the message form does not carry it.
        Assert.Null(target.userInfo.firebaseToken);
        Assert.True(target.userInfo.isPrivateUser);
        Assert.Equal("secret", target.userInfo.apiToken);
    }

    /// <summary>
    /// The columns are role, private, contacts kept and token kept. The third row shows that the
    /// two rules are independent: a private administrator loses his contact details but keeps his
    /// token. Role 3 is treated like role 2.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Filters => new()
    {
        { 2, false, true, false },
        { 2, true, false, false },
        { 1, true, false, true },
        { 3, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_published_copy_keeps_contact_details_only_when_public_and_the_token_only_for_administrators(int roleID, bool isPrivate, bool contactsKept, bool tokenKept)
    {
        // The filter runs in this constructor; the trip through the writer and reader then shows
        // what a receiver actually gets.
        var published = new NetworkUserData(new AvatarCustomization(), FullUser(roleID, isPrivate));
        var writer = new NetworkWriter();
        published.Serialize(writer);
        var received = new NetworkUserData();
        received.Deserialize(new NetworkReader(writer.ToArray()));
        var info = received.userInfo;

        Assert.Equal(("Mona", "a.png", 7, roleID), (info.name, info.imageUrl, info.userID, info.roleID));
        Assert.Equal(contactsKept, info.company is not null);
        Assert.Equal(contactsKept, info.email is not null && info.Phone is not null && info.position is not null);
        Assert.Equal(tokenKept ? "secret" : null, info.apiToken);
        Assert.Null(info.firebaseToken);
    }

    [Fact]
    public void A_record_without_its_parts_cannot_be_written_in_either_form()
    {
        // A new record has both parts, so each is removed on purpose to test it separately.
        var noLook = new NetworkUserData { customization = null! };
        var noInfo = new NetworkUserData { userInfo = null! };

        // A missing record is tried only here, since Serialize is an instance method and needs one
        // to be called on. Either form must report a missing part as a write error, not as a null
        // reference.
        Assert.Throws<NetworkWriteException>(() => NetworkUserDataSerializer.WriteSynchronised(new NetworkWriter(), null));
        Assert.Throws<NetworkWriteException>(() => NetworkUserDataSerializer.WriteSynchronised(new NetworkWriter(), noLook));
        Assert.Throws<NetworkWriteException>(() => NetworkUserDataSerializer.WriteSynchronised(new NetworkWriter(), noInfo));
        Assert.Throws<NetworkWriteException>(() => noLook.Serialize(new NetworkWriter()));
        Assert.Throws<NetworkWriteException>(() => noInfo.Serialize(new NetworkWriter()));
    }
}
