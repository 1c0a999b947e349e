/*
 * Checks how UserInfo stores its constructor arguments and how its bool and enum properties read
 * and write the integers behind them. Each test makes its own instance, so no state is shared.
 */
using Exhibition.App;
using Exhibition.Config;

namespace Exhibition.Tests.App;

public sealed class UserInfoTests
{
    [Fact]
    public void The_full_constructor_takes_its_arguments_in_the_fixed_order()
    {
        // Seven neighbouring arguments are strings, so a swapped pair would still compile;
        // distinct values make it fail here. The bools true and false are stored as 1 and 0.
        var info = new UserInfo(9, "name", "mail", "pic", "company", "phone", "position", "token", 3, true, false);

        Assert.Equal(
            (9, "name", "mail", "pic", "company", "phone", "position", "token", 3, 1, 0),
            (info.userID, info.name, info.email, info.imageUrl, info.company, info.Phone, info.position, info.apiToken, info.roleID, info.hideInfo, info.guest));
        Assert.Null(info.firebaseToken);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_flags_are_true_only_for_one(int stored, bool flag)
    {
        var info = new UserInfo { hideInfo = stored, guest = stored };

        Assert.Equal(flag, info.isPrivateUser);
        Assert.Equal(flag, info.isGuest);
    }

    [Fact]
    public void Setting_the_flags_stores_one_or_zero()
    {
        // Both fields start at 5, which reads as false, so the 1 and 0 below can only come from
        // the setters.
        var info = new UserInfo { hideInfo = 5, guest = 5 };

        info.isPrivateUser = true;
        info.isGuest = false;

        Assert.Equal((1, 0), (info.hideInfo, info.guest));
    }

    [Theory]
    [InlineData(1, ClientType.Admin)]
    [InlineData(2, ClientType.Client)]
    [InlineData(3, ClientType.Assistant)]
    [InlineData(7, (ClientType)7)]
    public void The_client_type_is_the_role_unchecked(int roleID, ClientType expected)
    {
        // Role 7 comes back as (ClientType)7, so callers must expect values without a named case.
        Assert.Equal(expected, new UserInfo { roleID = roleID }.clientType);
    }
}
