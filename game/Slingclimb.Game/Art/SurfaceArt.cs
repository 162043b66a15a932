using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>
/// Tileable surface textures for the 3D course, from seeded noise. The climbable panel and the
/// hold grip are light so a material's colour tints them. Uncached: use the surface members of
/// <see cref="GameArt"/>.
/// </summary>
public static class SurfaceArt
{
    public const int WallSize = 512, TileSize = 256;

    /// <summary>Painted plywood panels with T-nut bolt holes on a grid and a groove at the panel edge.</summary>
    public static Texture2D BuildWallPanel()
    {
        const int n = WallSize, holes = 4;
        const float cell = n / (float)holes;
        var c = new ArtCanvas(n, n);
        c.Paint((x, y) =>
        {
            float u = x / (float)n, v = y / (float)n;
            float mottle = ArtNoise.Fractal(u, v, 4, 5, 11);
            // Wood grain under the paint: long streaks across the panel.
            float grain = ArtNoise.Value(u * 6, v * 96, 6, 96, 23) * 0.6f + ArtNoise.Value(u * 12, v * 192, 12, 192, 29) * 0.4f;
            float speck = ArtNoise.Hash(x, y, 5);
            float k = 0.9f + (mottle - 0.5f) * 0.08f + (grain - 0.5f) * 0.045f + (speck - 0.5f) * 0.025f;

            // Groove where panels meet (half on each side of the tile edge, so tiles join into one).
            float edge = MathF.Min(MathF.Min(x + 0.5f, n - x - 0.5f), MathF.Min(y + 0.5f, n - y - 0.5f));
            if (edge < 3f) k *= 0.72f + 0.08f * edge;
            else if (edge < 5f) k *= 1.03f;

            // Bolt holes: a dark hole, a bevelled washer lit from the top left, a faint wear ring.
            float cx = (MathF.Floor(x / cell) + 0.5f) * cell, cy = (MathF.Floor(y / cell) + 0.5f) * cell;
            var d = new Vector2(x + 0.5f - cx, y + 0.5f - cy);
            float r = d.Length();
            if (r < 26f)
            {
                float hole = ArtCanvas.Coverage(r - 5.5f), washer = ArtCanvas.Coverage(r - 10f);
                float lit = r > 0.01f ? Vector2.Dot(d / r, new Vector2(-0.7f, -0.7f)) : 0f;
                float wear = MathF.Max(0f, 1f - MathF.Abs(r - 17f) / 8f) * 0.04f;
                k *= 1f - wear;
                k = k * (1 - washer) + (0.8f + 0.1f * lit) * washer;
                if (r > 10f && r < 12.5f) k *= 0.9f - 0.06f * lit; // shadow of the washer rim
                k = k * (1 - hole) + (0.16f - 0.06f * lit) * hole;
            }
            return new Color(k * 1.0f, k * 0.985f, k * 0.96f);
        });
        return c.ToTexture("WallPanel");
    }

    /// <summary>Dark non-climbable rock: cracks, mottling and grit.</summary>
    public static Texture2D BuildRockGap()
    {
        const int n = TileSize;
        var c = new ArtCanvas(n, n);
        c.Paint((x, y) =>
        {
            float u = x / (float)n, v = y / (float)n;
            float body = ArtNoise.Fractal(u, v, 4, 6, 101);
            float grit = ArtNoise.Hash(x, y, 7);
            float k = 0.2f + (body - 0.5f) * 0.3f + (grit - 0.5f) * 0.05f;
            // Cracks: the thin lines where smooth noise crosses its middle value.
            float crackNoise = ArtNoise.Fractal(u, v, 5, 3, 131, 0.45f);
            float crack = 1f - Math.Clamp(MathF.Abs(crackNoise - 0.5f) * 60f, 0f, 1f);
            k *= 1f - crack * 0.6f;
            // Lit edges where the surface tilts toward the light (from the noise slope).
            float slope = body - ArtNoise.Fractal(u + 1.5f / n, v + 1.5f / n, 4, 6, 101);
            k += slope * 2.2f;
            return new Color(k * 0.92f, k * 0.97f, k * 1.12f);
        });
        return c.ToTexture("RockGap");
    }

    /// <summary>A chequered finish band: four by four squares per tile, slightly worn.</summary>
    public static Texture2D BuildFinishChecker()
    {
        const int n = TileSize, squares = 4;
        const float side = n / (float)squares;
        var c = new ArtCanvas(n, n);
        c.Paint((x, y) =>
        {
            int i = (int)(x / side), j = (int)(y / side);
            bool light = ((i + j) & 1) == 0;
            float wear = (ArtNoise.Fractal(x / (float)n, y / (float)n, 8, 3, 211) - 0.5f) * 0.06f + (ArtNoise.Hash(x, y, 9) - 0.5f) * 0.03f;
            float k = light ? 0.94f + wear : 0.11f + wear * 0.6f;
            // A slight bevel at the square edges keeps the pattern from looking printed.
            float fx = x + 0.5f - i * side, fy = y + 0.5f - j * side;
            float e = MathF.Min(MathF.Min(fx, side - fx), MathF.Min(fy, side - fy));
            if (e < 2f) k *= light ? 0.93f : 1.4f;
            return new Color(k, k, k * 1.02f);
        });
        return c.ToTexture("FinishChecker");
    }

    /// <summary>Sandy resin for the holds: fine grit with soft bumps, light for tinting.</summary>
    public static Texture2D BuildHoldGrip()
    {
        const int n = TileSize;
        var c = new ArtCanvas(n, n);
        c.Paint((x, y) =>
        {
            float u = x / (float)n, v = y / (float)n;
            float bumps = ArtNoise.Fractal(u, v, 8, 3, 307);
            float bumpsNext = ArtNoise.Fractal(u - 1.5f / n, v - 1.5f / n, 8, 3, 307);
            float grit = ArtNoise.Hash(x, y, 13);
            float fine = ArtNoise.Value(u * 64, v * 64, 64, 331);
            float k = 0.88f + (bumps - bumpsNext) * 1.8f + (fine - 0.5f) * 0.06f;
            if (grit > 0.94f) k += 0.05f;
            else if (grit < 0.06f) k -= 0.06f;
            return new Color(k, k, k);
        });
        return c.ToTexture("HoldGrip");
    }
    /// <summary>
    /// Hazard tape: black and yellow stripes at 45 degrees, slightly worn, tileable both ways. It
    /// edges what cannot be grabbed.
    /// </summary>
    public static Texture2D BuildHazardTape()
    {
        const int n = TileSize;
        const float period = n / 2f;
        var c = new ArtCanvas(n, n);
        c.Paint((x, y) =>
        {
            float t = (x + y + 1f) % period / period;
            // Soft edges between the stripes, so the tape does not shimmer when it is small.
            float edge = MathF.Min(MathF.Abs(t - 0.5f), MathF.Min(t, 1f - t)) * period;
            float sharp = Math.Clamp(edge / 1.5f, 0f, 1f) * 0.5f;
            float k = t < 0.5f ? 0.5f + sharp : 0.5f - sharp;
            float wear = (ArtNoise.Fractal(x / (float)n, y / (float)n, 8, 3, 401) - 0.5f) * 0.1f;
            var amber = new Color(1f, 0.8f, 0.12f);
            var black = new Color(0.1f, 0.1f, 0.12f);
            var col = Color.Lerp(black, amber, k);
            return new Color(col.R * (1f + wear), col.G * (1f + wear), col.B * (1f + wear));
        });
        return c.ToTexture("HazardTape");
    }
}
