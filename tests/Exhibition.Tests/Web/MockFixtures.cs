using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>A world with an action agent, and the mock data base with known records.</summary>
internal sealed class MockWorld
{
    public const string ClientA = "{\"id\":12,\"name\":\"Ann\",\"email\":\"ann@dev\",\"role_id\":2,\"api_token\":\"tok-ann\",\"hide_info\":1,\"settings\":null}";
    public const string ClientB = "{\"id\":2,\"name\":\"Ben\",\"email\":\"ben@dev\",\"role_id\":2,\"api_token\":\"tok-ben\",\"hide_info\":1}";
    public const string Assistant = "{\"id\":12,\"name\":\"Asa\",\"role_id\":3,\"api_token\":\"tok-asa\",\"company\":\"Acme\"}";
    public const string Admin = "{\"id\":30,\"name\":\"Root\",\"role_id\":1,\"api_token\":\"tok-root\"}";

    public MockWorld()
    {
        Agent = World.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(World.Clock));
        World.Step(0.02f);
    }

    public World World { get; } = new();

    public ActionAgent Agent { get; }

    public MockServerDataBase DataBase { get; } = new()
    {
        ClientsInfos = [ClientA, ClientB],
        AssistantInfos = [Assistant],
        AdminInfos = [Admin],
        Random = new Random(7),
    };

    /// <summary>Steps as many frames of <paramref name="frameSeconds"/> as make up <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds, float frameSeconds = 0.1f)
    {
        var frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-6);
        World.StepFrames(frames, frameSeconds);
    }
}

/// <summary>A clock fixed at one local moment.</summary>
internal sealed class FixedTime(DateTime local) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(local, DateTimeKind.Utc));
}
