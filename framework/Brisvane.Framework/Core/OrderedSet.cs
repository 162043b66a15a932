namespace Brisvane.Framework;

/// <summary>
/// A set without duplicates that enumerates in insertion order. Used wherever a set of objects
/// is walked, so that the walk is the same on every run (an identity hash never decides it).
/// </summary>
public sealed class OrderedSet<T> : IReadOnlyCollection<T> where T : class
{
    private readonly List<T> items;
    private readonly HashSet<T> lookup;

    public OrderedSet() : this(0) { }

    /// <summary>Room for this many items before the set grows (its first adds then allocate nothing).</summary>
    public OrderedSet(int capacity)
    {
        items = new List<T>(capacity);
        lookup = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Adds the item; false when it was already there.</summary>
    public bool Add(T item)
    {
        if (!lookup.Add(item)) return false;
        items.Add(item);
        return true;
    }

    /// <summary>Removes the item; false when it was not there.</summary>
    public bool Remove(T item)
    {
        if (!lookup.Remove(item)) return false;
        items.Remove(item);
        return true;
    }

    public bool Contains(T item) => lookup.Contains(item);

    public void Clear()
    {
        items.Clear();
        lookup.Clear();
    }

    /// <summary>A copy of the items, for walks during which the set may change.</summary>
    public T[] ToArray() => items.ToArray();

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
