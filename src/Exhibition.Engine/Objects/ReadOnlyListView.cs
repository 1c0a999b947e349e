using System.Collections;

namespace Exhibition.Engine.Objects;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing: the frame's hot walks over components and
/// children go through it, where the interface's boxed enumerator would cost an object per walk.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    public ReadOnlyListView(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
