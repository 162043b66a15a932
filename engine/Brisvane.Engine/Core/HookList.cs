namespace Brisvane.Engine;

internal enum HookKind
{
    Frame,
    LateFrame,
    PhysicsStep,
}

/// <summary>
/// The behaviours that receive one per-frame hook, grouped by startup priority (ascending) and
/// kept in enable order within a priority. Removal leaves a hole that is closed after the pass,
/// so a pass never allocates and never skips or repeats anyone; a member added during a pass
/// waits for the next one, whatever its priority.
/// </summary>
internal sealed class HookList
{
    private sealed class Bucket(int priority)
    {
        public readonly int Priority = priority;
        public Behaviour?[] Items = new Behaviour?[16];
        public int Count;
        public int Holes;
    }

    private readonly HookKind kind;
    private Bucket[] buckets = Array.Empty<Bucket>();
    private int iterating;

    public HookList(HookKind kind) => this.kind = kind;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var b in buckets) n += b.Count - b.Holes;
            return n;
        }
    }

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref SlotOf(behaviour);
        if (slot >= 0) return;
        var bucket = BucketFor(behaviour.TypeInfo.Priority);
        if (bucket.Count == bucket.Items.Length) Array.Resize(ref bucket.Items, bucket.Items.Length * 2);
        slot = bucket.Count;
        bucket.Items[bucket.Count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref SlotOf(behaviour);
        if (slot < 0) return;
        var bucket = BucketFor(behaviour.TypeInfo.Priority);
        bucket.Items[slot] = null;
        bucket.Holes++;
        slot = -1;
        if (iterating == 0) Compact(bucket);
    }

    /// <summary>
    /// Calls the hook on every member, in priority order. The members are those of the moment the
    /// pass begins: one added during the pass (enabled, re-enabled or newly started), whatever its
    /// priority, waits for the next pass; one removed during the pass is skipped if not reached yet.
    /// </summary>
    public void Run()
    {
        iterating++;
        var snapshot = buckets;
        // How many members each bucket had when the pass began; later additions land past them.
        Span<int> counts = snapshot.Length <= 64 ? stackalloc int[snapshot.Length] : new int[snapshot.Length];
        for (int bi = 0; bi < snapshot.Length; bi++) counts[bi] = snapshot[bi].Count;
        try
        {
            for (int bi = 0; bi < snapshot.Length; bi++)
            {
                var bucket = snapshot[bi];
                int n = counts[bi];
                for (int i = 0; i < n; i++)
                {
                    var b = bucket.Items[i];
                    if (b is null) continue;
                    try
                    {
                        switch (kind)
                        {
                            case HookKind.Frame: b.HandleFrame(); break;
                            case HookKind.LateFrame: b.HandleLateFrame(); break;
                            default: b.HandlePhysicsStep(); break;
                        }
                    }
                    catch (Exception ex)
                    {
                        RepeatedFault.Report(ex, b, ref b.hookFailures, $"{b.GetType().Name}.Handle{kind}");
                    }
                }
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0)
            foreach (var bucket in buckets)
                if (bucket.Holes > 0) Compact(bucket);
    }

    private void Compact(Bucket bucket)
    {
        int w = 0;
        for (int r = 0; r < bucket.Count; r++)
        {
            var b = bucket.Items[r];
            if (b is null) continue;
            bucket.Items[w] = b;
            SlotOf(b) = w;
            w++;
        }
        for (int i = w; i < bucket.Count; i++) bucket.Items[i] = null;
        bucket.Count = w;
        bucket.Holes = 0;
    }

    private Bucket BucketFor(int priority)
    {
        for (int i = 0; i < buckets.Length; i++)
        {
            if (buckets[i].Priority == priority) return buckets[i];
            if (buckets[i].Priority > priority)
            {
                var created = new Bucket(priority);
                var grown = new Bucket[buckets.Length + 1];
                Array.Copy(buckets, 0, grown, 0, i);
                grown[i] = created;
                Array.Copy(buckets, i, grown, i + 1, buckets.Length - i);
                buckets = grown;
                return created;
            }
        }
        var last = new Bucket(priority);
        var appended = new Bucket[buckets.Length + 1];
        Array.Copy(buckets, appended, buckets.Length);
        appended[^1] = last;
        buckets = appended;
        return last;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (kind)
        {
            case HookKind.Frame: return ref b.frameSlot;
            case HookKind.LateFrame: return ref b.lateSlot;
            default: return ref b.physicsSlot;
        }
    }
}
