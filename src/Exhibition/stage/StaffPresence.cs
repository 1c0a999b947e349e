using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Net;

namespace Exhibition.Stage;

/// <summary>
/// Which booth assistants are on this floor now, from the avatars the floor server has spawned on this client.
/// It looks again four times a second, so a booth's staff light changes within a second of an arrival or a
/// departure.
/// </summary>
public sealed class StaffPresence(AvatarNetworkManager networkManager) : Component
{
    public const float PollSeconds = 0.25f;

    private readonly HashSet<int> present = [];
    private readonly HashSet<int> scratch = [];
    private float sinceLast = PollSeconds;

    /// <summary>Grows every time the set of assistants on the floor changes.</summary>
    public int Version { get; private set; }

    public bool IsPresent(int userId) => userId >= 0 && present.Contains(userId);

    /// <summary>Looks at the spawned avatars now.</summary>
    public void Refresh()
    {
        sinceLast = 0;
        scratch.Clear();
        if (networkManager.Client is { } client)
        {
            foreach (var identity in client.Spawned.Values)
            {
                if (identity.SceneObject.GetComponent<AvatarNetwork>() is { IsDestroyed: false, data.userInfo: { roleID: (int)ClientType.Assistant } assistant })
                {
                    scratch.Add(assistant.userID);
                }
            }
        }

        if (!scratch.SetEquals(present))
        {
            present.Clear();
            present.UnionWith(scratch);
            Version++;
        }
    }

    protected override void Update()
    {
        sinceLast += World.Clock.DeltaTime;
        if (sinceLast >= PollSeconds)
        {
            Refresh();
        }
    }
}
