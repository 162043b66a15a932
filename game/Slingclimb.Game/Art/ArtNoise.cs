namespace Slingclimb.Art;

/// <summary>
/// Seeded, tileable noise for the surface textures. Everything is integer hashing and float
/// arithmetic, so the same seed paints the same pixels on every run.
/// </summary>
internal static class ArtNoise
{
    /// <summary>A hash of a lattice point to 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 15;
            h *= 0x2c1b3c6du;
            h ^= h >> 12;
            h *= 0x297a2d39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise on a lattice of period cells (u, v in cells), wrapping at the period.</summary>
    public static float Value(float u, float v, int period, int seed) => Value(u, v, period, period, seed);

    /// <summary>Value noise with separate periods across and down (for stretched grain).</summary>
    public static float Value(float u, float v, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>
    /// Fractal noise over a tile: x, y in 0..1 of the tile, base cells per tile, octaves doubling;
    /// the result is 0..1 and wraps seamlessly at the tile's edges.
    /// </summary>
    public static float Fractal(float x, float y, int cells, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x * period, y * period, period, seed + o * 1013) * amp;
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal noise (sharp creases), 0..1, tileable like <see cref="Fractal"/>.</summary>
    public static float Ridged(float x, float y, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1f - MathF.Abs(Value(x * period, y * period, period, seed + o * 7919) * 2f - 1f);
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period)
    {
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}
