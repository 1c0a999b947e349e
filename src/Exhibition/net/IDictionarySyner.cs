namespace Exhibition.Net;

/// <summary>A subscriber of a <see cref="SyncDictionary{T}"/>; each call carries one batch, possibly empty.</summary>
public interface IDictionarySyner<T>
{
    void AddItem(List<T> items);

    void RemoveItem(List<T> items);

    void UpdateItem(List<T> items);
}
