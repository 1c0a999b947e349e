using Exhibition.Engine.Logging;

namespace Exhibition.Net;

/// <summary>
/// A keyed local copy of a list the back end delivers as whole snapshots. Each snapshot tells the
/// subscribers which items went away, which were refreshed and which are new, so views can update rows
/// instead of rebuilding them.
/// </summary>
public sealed class SyncDictionary<T>
{
    public const string SynerAlreadySubscribe = "syner already subscribe";
    public const string SynerAlreadyUnsubscribe = "syner already unsubscribe !";
    public const string ItemRegisteredTwice = "this item is registered twice";

    private readonly Dictionary<int, T> dic = [];
    private readonly List<IDictionarySyner<T>> syners = [];
    private readonly Func<T, int> GetID;
    private readonly bool debugMode;

    public SyncDictionary(Func<T, int> IDGetter, bool debugMode)
    {
        ArgumentNullException.ThrowIfNull(IDGetter);
        GetID = IDGetter;
        this.debugMode = debugMode;
    }

    /// <summary>Raised after a list snapshot has been applied.</summary>
    public event Action? OnSnapShot;

    public int Count => dic.Count;

    /// <summary>The item of <paramref name="id"/>; an absent id raises <see cref="KeyNotFoundException"/>.</summary>
    public T this[int id] => dic[id];

    public bool Contain(int id) => dic.ContainsKey(id);

    /// <summary>Subscribes and hands the subscriber every current item at once, so it starts complete.</summary>
    public void Subscribe(IDictionarySyner<T> syner)
    {
        ArgumentNullException.ThrowIfNull(syner);
        if (syners.Contains(syner))
        {
            LogMisuse(SynerAlreadySubscribe);
            return;
        }

        syners.Add(syner);
        syner.AddItem(ToList());
    }

    public void UnSubscribe(IDictionarySyner<T> syner)
    {
        if (!syners.Remove(syner))
        {
            LogMisuse(SynerAlreadyUnsubscribe);
        }
    }

    /// <summary>Adds an item whose id is new; an item with a known id is ignored, not refreshed.</summary>
    public void Add(T item)
    {
        var id = GetID(item);
        if (!dic.TryAdd(id, item))
        {
            return;
        }

        var added = new List<T> { item };
        foreach (var syner in syners.ToArray())
        {
            syner.AddItem(added);
        }
    }

    /// <summary>Applies a list snapshot; of two items with one id the first is kept.</summary>
    public void Update(List<T> snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var map = new Dictionary<int, T>(snapshot.Count);
        foreach (var item in snapshot)
        {
            if (!map.TryAdd(GetID(item), item))
            {
                LogMisuse(ItemRegisteredTwice);
            }
        }

        Update(map);
        OnSnapShot?.Invoke();
    }

    /// <summary>
    /// Applies a map snapshot: every item present before and in the snapshot counts as updated, whether or
    /// not it changed. Subscribers get the removals first, then the updates, then the additions.
    /// </summary>
    public void Update(Dictionary<int, T> snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var added = new List<T>();
        var updated = new List<T>();
        var removed = new List<T>();
        var removedIds = new List<int>();
        foreach (var (id, item) in snapshot)
        {
            (dic.ContainsKey(id) ? updated : added).Add(item);
        }

        foreach (var (id, item) in dic)
        {
            if (!snapshot.ContainsKey(id))
            {
                removed.Add(item);
                removedIds.Add(id);
            }
        }

        foreach (var id in removedIds)
        {
            dic.Remove(id);
        }

        foreach (var (id, item) in snapshot)
        {
            dic[id] = item;
        }

        var subscribers = syners.ToArray();
        foreach (var syner in subscribers)
        {
            syner.RemoveItem(removed);
        }

        foreach (var syner in subscribers)
        {
            syner.UpdateItem(updated);
        }

        foreach (var syner in subscribers)
        {
            syner.AddItem(added);
        }
    }

    public List<T> ToList() => [.. dic.Values];

    private void LogMisuse(string text)
    {
        if (debugMode)
        {
            Log.Error(text);
        }
    }
}
