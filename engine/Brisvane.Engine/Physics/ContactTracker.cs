namespace Brisvane.Engine;

/// <summary>
/// The contacts of one kind (trigger overlaps or solid contacts): which pairs touch, in the order
/// they began, and which began, stayed or ended in the last step. Pairs are pooled so a step
/// allocates nothing once the pool has grown.
/// </summary>
internal sealed class ContactTracker
{
    private sealed class KeyOrder : IComparer<ContactPair>
    {
        public int Compare(ContactPair? x, ContactPair? y) => x!.Key.CompareTo(y!.Key);
    }

    private static readonly KeyOrder byKey = new();

    private readonly Dictionary<long, ContactPair> map = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<ContactPair> releasing = new();
    internal readonly List<ContactPair> pairs = new();
    private int newFrom = -1;

    public int Count => map.Count;

    /// <summary>Room for this many pairs, of which the first madeAhead are made now (with their records when withRecords).</summary>
    public void Reserve(int pairCount, int madeAhead, bool withRecords)
    {
        map.EnsureCapacity(pairCount);
        if (pairs.Capacity < pairCount) pairs.Capacity = pairCount;
        if (releasing.Capacity < pairCount) releasing.Capacity = pairCount;
        pool.EnsureCapacity(pairCount);
        while (pool.Count < madeAhead)
        {
            var p = new ContactPair();
            if (withRecords)
            {
                p.RecordA = new Collision();
                p.RecordB = new Collision();
            }
            pool.Push(p);
        }
    }

    /// <summary>Starts a step: pairs whose last event went out go back to the pool, removed pairs leave the list.</summary>
    public void BeginStep()
    {
        for (int i = 0; i < releasing.Count; i++)
        {
            // A pooled pair holds nothing: its colliders and their objects must be free to go.
            var p = releasing[i];
            p.Clear();
            pool.Push(p);
        }
        releasing.Clear();
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (!p.Removed) pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
        newFrom = -1;
    }

    public bool TouchedThisStep(long key, int stamp) => map.TryGetValue(key, out var p) && p.Stamp == stamp;

    /// <summary>Records that two colliders touch in this step.</summary>
    public ContactPair Touch(Collider a, Collider b, int stamp)
    {
        long key = ContactPair.KeyOf(a, b);
        if (map.TryGetValue(key, out var p))
        {
            p.Stamp = stamp;
            return p;
        }
        p = pool.Count > 0 ? pool.Pop() : new ContactPair();
        if (a.physicsId < b.physicsId)
        {
            p.A = a;
            p.B = b;
        }
        else
        {
            p.A = b;
            p.B = a;
        }
        p.Key = key;
        p.Stamp = stamp;
        p.IsNew = true;
        p.Removed = false;
        map[key] = p;
        if (newFrom < 0) newFrom = pairs.Count;
        pairs.Add(p);
        return p;
    }

    /// <summary>Orders the pairs that began in this step by their ids, so the order never depends on hash sets.</summary>
    public void SortNew()
    {
        if (newFrom >= 0 && pairs.Count - newFrom > 1) pairs.Sort(newFrom, pairs.Count - newFrom, byKey);
    }

    /// <summary>Takes a pair out of the set at once (its record stays valid until its last event went out).</summary>
    public void Remove(ContactPair p)
    {
        if (p.Removed) return;
        p.Removed = true;
        map.Remove(p.Key);
    }

    /// <summary>The pair may be reused from the next step on.</summary>
    public void Release(ContactPair p) => releasing.Add(p);
}
