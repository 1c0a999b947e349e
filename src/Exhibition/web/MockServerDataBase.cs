using Exhibition.App;
using Exhibition.Engine.Logging;

namespace Exhibition.Web;

/// <summary>
/// The user records the mocks answer with (a configuration asset, assets/MockServerDataBase.json). Each
/// record is the JSON text of a <see cref="UserInfo"/>; the development names and tokens live in the asset.
/// </summary>
public sealed class MockServerDataBase
{
    public const int AnyRecord = -1;
    public const int RandomIdLimit = 10_000_000;

    public MockUserType ClientType = MockUserType.Client;

    /// <summary>Which record of the chosen list; −1 picks one at random on each request.</summary>
    public int index = AnyRecord;

    /// <summary>For client records, replace the user id by a random one on each request.</summary>
    public bool genateRandomIds;

    public List<string> ClientsInfos = [];
    public List<string> AssistantInfos = [];
    public List<string> AdminInfos = [];

    /// <summary>The source of the random picks (tests give a seeded one).</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The record of the configured list, or null when that list has no such record.</summary>
    public string? GetUserInfo() => ClientType switch
    {
        MockUserType.Admin => GetAdmin(),
        MockUserType.Assistant => GetAssistant(),
        _ => GetClient(),
    };

    public string? GetClient()
    {
        var record = Pick(ClientsInfos, nameof(ClientsInfos));
        if (record is null || !genateRandomIds)
        {
            return record;
        }

        var user = Read(record);
        if (user is null)
        {
            return record;
        }

        user.userID = Random.Next(0, RandomIdLimit);
        return JsonUtil.ToJson(user);
    }

    public string? GetAssistant() => Pick(AssistantInfos, nameof(AssistantInfos));

    public string? GetAdmin() => Pick(AdminInfos, nameof(AdminInfos));

    /// <summary>All client records followed by all assistant records; administrators are not listed.</summary>
    public List<string> GetAllUsers() => [.. ClientsInfos, .. AssistantInfos];

    /// <summary>Every record of every list read as a user; unreadable records are logged and left out.</summary>
    public IEnumerable<UserInfo> AllRecords()
    {
        foreach (var record in ClientsInfos.Concat(AssistantInfos).Concat(AdminInfos))
        {
            if (Read(record) is { } user)
            {
                yield return user;
            }
        }
    }

    /// <summary>A record read as a user; an unreadable one is logged and gives null.</summary>
    public static UserInfo? Read(string record)
    {
        try
        {
            return JsonUtil.FromJson<UserInfo>(record);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("mock user record cannot be read : " + e.Message);
            return null;
        }
    }

    private string? Pick(List<string> records, string listName)
    {
        if (records.Count == 0)
        {
            Log.Error("the mock data base has no record in " + listName);
            return null;
        }

        if (index == AnyRecord)
        {
            return records[Random.Next(records.Count)];
        }

        if (index < 0 || index >= records.Count)
        {
            Log.Error("the mock data base has no record " + index + " in " + listName);
            return null;
        }

        return records[index];
    }
}
