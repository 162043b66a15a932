namespace Brisvane.Engine;

/// <summary>
/// Two colliders in contact (a trigger overlap or a solid contact), kept while they touch.
/// A is the collider with the smaller registration id. Solid pairs carry one reusable collision
/// record per side.
/// </summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public int Stamp;
    public bool IsNew;
    public bool Removed;
    public Collision? RecordA;   // what A sees (the other is B)
    public Collision? RecordB;   // what B sees

    public Collision RecordFor(Collider c) => c == A ? RecordA ??= new Collision() : RecordB ??= new Collision();

    public Collider Other(Collider c) => c == A ? B : A;

    /// <summary>Drops every reference (the records are kept, emptied, for the pair's next use).</summary>
    public void Clear()
    {
        A = null!;
        B = null!;
        RecordA?.Clear();
        RecordB?.Clear();
    }

    public static long KeyOf(Collider a, Collider b)
    {
        uint x = (uint)a.physicsId, y = (uint)b.physicsId;
        return x < y ? ((long)x << 32) | y : ((long)y << 32) | x;
    }
}
