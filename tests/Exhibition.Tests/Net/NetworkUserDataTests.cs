/*
 * Checks what a user record loses when it is wrapped for publication. The NetworkUserData
 * constructor builds a separate, filtered UserInfo but passes the AvatarCustomization on by
 * reference. The first test calls that constructor for several roles and privacy settings, and the
 * second reaches the same filter through UserData.ToNetworkUserData.
 */
using Exhibition.App;
using Exhibition.Net;

namespace Exhibition.Tests.Net;

public sealed class NetworkUserDataTests
{
    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    [InlineData(true, 1)]
    public void The_published_copy_keeps_contact_details_only_for_public_users_and_the_token_only_for_admins(bool isPrivate, int roleID)
    {
        var source = new UserInfo(4, "Nour", "n@x.io", "pic.png", "ACME", "123", "CTO", "secret", roleID, isPrivate, isGuest: true)
        {
            firebaseToken = "push",
        };
        var customization = new AvatarCustomization(1, 2, 3, 4, 5, 6, 7);

        var data = new NetworkUserData(customization, source);

        var copy = data.userInfo;
        Assert.NotSame(source, copy);
        Assert.Same(customization, data.customization);
        Assert.Equal((4, "Nour", "pic.png", roleID, isPrivate, true), (copy.userID, copy.name, copy.imageUrl, copy.roleID, copy.isPrivateUser, copy.isGuest));
        // Privacy alone decides the four contact fields: with role 1 and isPrivate true they are
        // still null, although the token is kept.
        var contact = isPrivate ? (null, null, null, null) : ("ACME", "n@x.io", "123", "CTO");
        Assert.Equal(contact, (copy.company, copy.email, copy.Phone, copy.position));
        // Only role 1 keeps the API token; the firebase token is dropped for each role tried here.
        Assert.Equal(roleID == 1 ? "secret" : null, copy.apiToken);
        Assert.Null(copy.firebaseToken);
    }

    [Fact]
    public void UserData_publishes_the_filtered_copy()
    {
        var userData = new UserData();
        // Role 2 and private, so the filter has to remove both the company and the token.
        userData.SetUser(new UserInfo(4, "Nour", "n@x.io", null, "ACME", null, null, "secret", 2, isPrivateUser: true, isGuest: false));

        var data = userData.ToNetworkUserData();

        Assert.Same(userData.avatarCustomization, data.customization);
        Assert.Null(data.userInfo.company);
        Assert.Null(data.userInfo.apiToken);
        Assert.Equal("Nour", data.userInfo.name);
    }

    [Fact]
    public void The_default_record_has_fresh_empty_parts()
    {
        var data = new NetworkUserData();

        // Compares by value, so it holds even if the record has its own customization object.
        Assert.Equal(AvatarCustomization.Default, data.customization);
        Assert.Equal(0, data.userInfo.userID);
    }
}
