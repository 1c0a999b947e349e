/*
 * Checks how the mock data base chooses a user record from its lists of clients, assistants and
 * administrators. The tests take the known records of MockWorld, set the list, the index or the
 * random-id switch, and compare either the raw JSON text or the user parsed from it. The last test
 * loads the authored asset instead and checks the users it holds.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class MockServerDataBaseTests
{
    /// <summary>
    /// Built anew for each test by xUnit, so a changed index or list type does not leak into
    /// another test.
    /// </summary>
    private readonly MockServerDataBase dataBase = new MockWorld().DataBase;

    [Fact]
    public void Without_an_index_successive_requests_pick_over_the_whole_list()
    {
        // The index is left at its default, which means a random pick per request. Forty picks
        // from two records, with the generator seeded in MockWorld, give the same result on each
        // run.
        var names = Enumerable.Range(0, 40).Select(_ => JsonUtil.FromJson<UserInfo>(dataBase.GetUserInfo())!.name).ToHashSet();

        Assert.Equal(["Ann", "Ben"], names.Order());
    }

    [Fact]
    public void Random_ids_change_the_id_of_a_client_record_and_keep_the_rest()
    {
        dataBase.index = 0;
        dataBase.genateRandomIds = true;

        var users = Enumerable.Range(0, 5).Select(_ => JsonUtil.FromJson<UserInfo>(dataBase.GetClient())!).ToList();

        // The index is fixed at 0, so all five come from Ann's record and differ only through the
        // generated id.
        Assert.Equal(5, users.Select(u => u.userID).Distinct().Count());
        Assert.All(users, u => Assert.InRange(u.userID, 0, 9_999_999));
        Assert.All(users, u => Assert.Equal(("Ann", "tok-ann", 1), (u.name, u.apiToken, u.hideInfo)));
        // An assistant's record comes back as the exact stored text, even with random ids switched
        // on.
        Assert.Equal(MockWorld.Assistant, dataBase.GetAssistant());
    }

    /// <summary>
    /// The last two rows are the edge cases: index 1 in a list of one record gives null, and the
    /// undefined list value 9 falls back to the clients.
    /// </summary>
    [Theory]
    [InlineData(MockUserType.Client, 1, MockWorld.ClientB)]
    [InlineData(MockUserType.Assistant, 0, MockWorld.Assistant)]
    [InlineData(MockUserType.Admin, 0, MockWorld.Admin)]
    [InlineData(MockUserType.Assistant, 1, null)]
    [InlineData((MockUserType)9, 0, MockWorld.ClientA)]
    public void The_configured_list_and_index_choose_the_record(MockUserType list, int index, string? record)
    {
        dataBase.ClientType = list;
        dataBase.index = index;

        Assert.Equal(record, dataBase.GetUserInfo());
    }

    [Fact]
    public void All_users_are_the_clients_then_the_assistants()
    {
        // The administrator's record is left out, although MockWorld does supply one.
        Assert.Equal([MockWorld.ClientA, MockWorld.ClientB, MockWorld.Assistant], dataBase.GetAllUsers());
    }

    [Fact]
    public void The_authored_asset_holds_two_private_clients_and_one_assistant()
    {
        var assets = AssetLoader.Locate(AppContext.BaseDirectory)!;

        var asset = new AssetLoader(assets).Load<MockServerDataBase>("MockServerDataBase.json");

        Assert.Equal((MockUserType.Client, -1, false), (asset.ClientType, asset.index, asset.genateRandomIds));
        var clients = asset.ClientsInfos.Select(r => JsonUtil.FromJson<UserInfo>(r)!).ToList();
        var assistant = JsonUtil.FromJson<UserInfo>(Assert.Single(asset.AssistantInfos))!;
        // Order matters here, since a configured index selects by position. The id 12 belongs to
        // both a client and the assistant, so an id alone does not identify a mock user.
        Assert.Equal([12, 2], clients.Select(c => c.userID));
        Assert.Equal(12, assistant.userID);
        Assert.All([.. clients, assistant], u =>
        {
            Assert.Equal((2, 1), (u.roleID, u.hideInfo));
            Assert.False(string.IsNullOrEmpty(u.name));
            Assert.False(string.IsNullOrEmpty(u.email));
            Assert.False(string.IsNullOrEmpty(u.apiToken));
            Assert.Null(u.company);
        });
        Assert.Empty(asset.AdminInfos);
    }
}
