using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>
/// Particle pictures, white on transparent for tinting: a soft round dot and a four-point sparkle
/// for star bursts. Uncached: use <see cref="GameArt.ParticleDot"/> and <see cref="GameArt.Sparkle"/>.
/// </summary>
public static class ParticleArt
{
    public const int DotSize = 64, SparkleSize = 128;

    public static Texture2D BuildDot()
    {
        var c = new ArtCanvas(DotSize, DotSize);
        float h = DotSize / 2f;
        c.Paint((x, y) =>
        {
            float dx = (x + 0.5f - h) / h, dy = (y + 0.5f - h) / h;
            float r2 = dx * dx + dy * dy;
            // A bright core that falls off smoothly to nothing at the edge.
            float a = r2 >= 1f ? 0f : MathF.Pow(1f - r2, 2.2f);
            return new Color(1f, 1f, 1f, a);
        });
        return c.ToTexture("ParticleDot");
    }

    public static Texture2D BuildSparkle()
    {
        var c = new ArtCanvas(SparkleSize, SparkleSize);
        float h = SparkleSize / 2f;
        c.Paint((x, y) =>
        {
            float u = (x + 0.5f - h) / h, v = (y + 0.5f - h) / h;
            float au = MathF.Abs(u), av = MathF.Abs(v);
            // Two thin rays that taper to points, a glow and a hot centre.
            float rayH = MathF.Exp(-av * 22f / MathF.Max(0.05f, 1f - au)) * (1f - au);
            float rayV = MathF.Exp(-au * 22f / MathF.Max(0.05f, 1f - av)) * (1f - av);
            float glow = MathF.Exp(-(u * u + v * v) * 9f) * 0.55f;
            float core = MathF.Exp(-(u * u + v * v) * 60f);
            float a = Math.Clamp(MathF.Max(rayH, rayV) + glow + core, 0f, 1f);
            if (au >= 1f || av >= 1f) a = 0f;
            return new Color(1f, 1f, 1f, a);
        });
        return c.ToTexture("Sparkle");
    }
}
