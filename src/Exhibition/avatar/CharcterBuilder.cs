using Exhibition.App;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Net;

namespace Exhibition.Avatar;

/// <summary>
/// Turns looks into finished avatar bodies, one build at a time in request order, and keeps one inactive master
/// copy per look (keyed by the look's hash) so that every later request for that look gets a copy instead of a
/// build. The animator handed to a caller is the root of a plain object tree the caller owns.
/// </summary>
public sealed class CharcterBuilder(CharacterContext context, MasterAvatarRepo repo, ActionAgent agent) : Component
{
    /// <summary>The delay between a build's finished event and taking the body over.</summary>
    public const float SettleSeconds = 0.05f;

    public const string NotBuiltFormat = "The avatar look {0} has no race and was not built.";

    private readonly Queue<Item> items = new();
    private readonly Dictionary<int, Animator?> availableAvtars = [];

    /// <summary>Every build starts from an avatar made by this template.</summary>
    public CharacterAvatarTemplate avatarTemplate = new();

    /// <summary>A build is under way.</summary>
    public bool Processing { get; private set; }

    public int QueuedCount => items.Count;

    /// <summary>How many builds this builder has started (looks served by copies start none).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Whether a finished master copy of the look exists.</summary>
    public bool HasMaster(AvatarCustomization data) => availableAvtars.TryGetValue(data.GetHashCode(), out var master) && master is not null;

    /// <summary>Delivers an active avatar of the look to <paramref name="OnComplete"/>: at once for a finished look, otherwise once it is built.</summary>
    public void CreateAvatar(AvatarCustomization data, Action<Animator> OnComplete)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(OnComplete);
        var key = data.GetHashCode();
        if (availableAvtars.TryGetValue(key, out var master))
        {
            if (master is not null)
            {
                Deliver(OnComplete, CopyOf(master));
                return;
            }

            // The agent outlives the scene: a waiter ends with the builder, or when the look's build was dropped.
            agent.WaitUntil(
                () =>
                {
                    if (!IsDestroyed && availableAvtars.GetValueOrDefault(key) is { } finished)
                    {
                        Deliver(OnComplete, CopyOf(finished));
                    }
                },
                () => IsDestroyed || !availableAvtars.TryGetValue(key, out var copy) || copy is not null);
            return;
        }

        availableAvtars[key] = null;
        var avatar = avatarTemplate.Instantiate(Transform, context);
        items.Enqueue(new Item(avatar, data, OnComplete));
        if (!Processing)
        {
            StartNext();
        }
    }

    protected override void Start() => context.Generator.FastGeneration = false;

    protected override void OnDestroy() => context.Generator.FastGeneration = true;

    private static Animator CopyOf(Animator master)
    {
        var copy = ObjectCopier.Copy(master.SceneObject);
        copy.SetActive(true);
        return copy.GetComponent<Animator>()!;
    }

    private static void Deliver(Action<Animator> OnComplete, Animator animator)
    {
        try
        {
            OnComplete(animator);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the avatar's receiver failed");
        }
    }

    private void StartNext()
    {
        if (items.Count == 0)
        {
            return;
        }

        Processing = true;
        BuildCount++;
        var item = items.Dequeue();
        if (!new Process(item, CopyFinished, repo, agent).Start())
        {
            // A look without a race can never finish; the queue behind it must not wait for it.
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotBuiltFormat, item.data));
            availableAvtars.Remove(item.data.GetHashCode());
            item.avatar.SceneObject.Destroy();
            Processing = false;
            StartNext();
        }
    }

    private void CopyFinished(int key, Animator copy)
    {
        foreach (var avatar in copy.SceneObject.GetComponentsInChildren<CharacterAvatar>(includeInactive: true))
        {
            avatar.DestroyImmediate();
        }

        copy.SceneObject.SetActive(false);
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = default;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        availableAvtars[key] = copy;
        Processing = false;
        StartNext();
    }

    /// <summary>A look waiting to be built, with the avatar made for it and its first requester.</summary>
    public sealed record Item(CharacterAvatar avatar, AvatarCustomization data, Action<Animator> OnComplete);

    /// <summary>One build: dresses the item's avatar, builds it, and hands over the finished body and a copy of it.</summary>
    public sealed class Process(Item item, Action<int, Animator> OnComplete, MasterAvatarRepo repo, ActionAgent agent)
    {
        private bool taken;

        public Item item { get; } = item;

        /// <summary>Starts the build; false when the look's gender has no race, so no build can follow.</summary>
        public bool Start()
        {
            var avatar = item.avatar;
            var race = repo.GetRace((Gender)item.data.gender);
            if (race is null)
            {
                return false;
            }

            avatar.CharacterUpdated += Completed;
            avatar.Enabled = true;
            avatar.ActiveRace = race;
            avatar.BuildCharacter(true);
            repo.ToAvatar(avatar, item.data);
            avatar.BuildCharacter(true);
            return true;
        }

        private void Completed(CharacterData data) => agent.Delay(TakeOver, SettleSeconds);

        private void TakeOver()
        {
            // A second finished event before the first was taken over must not hand the body out twice.
            if (taken)
            {
                return;
            }

            taken = true;
            var avatar = item.avatar;
            if (avatar.IsDestroyed || !avatar.IsAttached)
            {
                return;
            }

            avatar.CharacterUpdated -= Completed;
            avatar.Enabled = false;
            var animator = avatar.GetComponent<Animator>()!;
            var data = avatar.GetComponent<CharacterData>();
            data?.Detach();
            avatar.DestroyImmediate();
            data?.DestroyImmediate();
            Deliver(item.OnComplete, animator);
            OnComplete(item.data.GetHashCode(), ObjectCopier.Copy(animator.SceneObject).GetComponent<Animator>()!);
        }
    }
}
