namespace Slingclimb.Art;

/// <summary>A small seeded generator for the painters (its own, so art never depends on the game's random state).</summary>
internal sealed class ArtRandom
{
    private ulong state;

    public ArtRandom(int seed) => state = 0x9E3779B97F4A7C15ul ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9ul;

    public ulong NextRaw()
    {
        // splitmix64
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>0 to n-1.</summary>
    public int Next(int n) => (int)(NextRaw() % (ulong)n);

    /// <summary>0 to 1.</summary>
    public float NextFloat() => (NextRaw() >> 40) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * NextFloat();

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> list) => list[Next(list.Count)];
}
