using System.Numerics;
using Brisvane.Engine;
using static Slingclimb.Art.ArtShapes;

namespace Slingclimb.Art;

/// <summary>
/// The studio logo for the boot screen: a peak-in-a-ring emblem above the "BRISVANE" wordmark and
/// a small "GAMES" line, near-white on transparent so the boot scene can tint and fade it.
/// Uncached: use <see cref="GameArt.StudioLogo"/>.
/// </summary>
public static class LogoArt
{
    public const int Width = 1024, Height = 512;

    private static readonly Color Top = new(1f, 1f, 1f);
    private static readonly Color Bottom = new(0.80f, 0.88f, 1f);

    public static Texture2D Build()
    {
        var c = new ArtCanvas(Width, Height);
        DrawEmblem(c, new Vector2(Width / 2f, 150f), 118f);

        // Wordmark.
        const float cap = 104f, weight = 0.2f, tracking = 0.16f;
        float w = StrokeFont.Measure("BRISVANE", weight, tracking) * cap;
        float x = (Width - w) / 2f, y = 300f;
        var wordPaint = VerticalGradient(Top, new Color(0.88f, 0.93f, 1f), y, y + cap);
        FillStrokes(c, StrokeFont.Layout("BRISVANE", x, y, cap, weight, tracking), weight * cap / 2f, wordPaint);

        // "GAMES", widely tracked, between two hairlines.
        const float smallCap = 30f, smallWeight = 0.17f, smallTracking = 0.75f;
        float sw = StrokeFont.Measure("GAMES", smallWeight, smallTracking) * smallCap;
        float sx = (Width - sw) / 2f, sy = 442f;
        var small = new Color(0.86f, 0.91f, 1f);
        FillStrokes(c, StrokeFont.Layout("GAMES", sx, sy, smallCap, smallWeight, smallTracking), smallWeight * smallCap / 2f, _ => small);
        float ly = sy + smallCap / 2f, gap = 34f, len = 150f;
        c.Fill(Segment(new Vector2(sx - gap - len, ly), new Vector2(sx - gap, ly), 2.5f), small.WithAlpha(0.8f));
        c.Fill(Segment(new Vector2(sx + sw + gap, ly), new Vector2(sx + sw + gap + len, ly), 2.5f), small.WithAlpha(0.8f));

        return c.ToTexture("StudioLogo");
    }

    /// <summary>A ring around a snow-capped double peak and a star, the parts set apart by clean gaps.</summary>
    private static void DrawEmblem(ArtCanvas c, Vector2 centre, float r)
    {
        var box = new RectF(centre.X - r - 12, centre.Y - r - 12, 2 * r + 24, 2 * r + 24);
        c.Fill(Ring(centre, r, 9f), VerticalGradient(Top, Bottom, centre.Y - r, centre.Y + r), 1f, box);

        float ir = r - 23f;
        Vector2 P(float x, float y) => centre + new Vector2(x, y) * ir;
        var disc = Circle(centre, ir);
        var body = VerticalGradient(new Color(0.92f, 0.95f, 1f), new Color(0.68f, 0.79f, 1f), centre.Y - ir * 0.6f, centre.Y + ir);

        // The far peak, fainter, kept apart from the near one by a gap.
        var main = Intersect(Polygon([P(-1.05f, 0.8f), P(-0.16f, -0.66f), P(0.8f, 0.8f), P(0.8f, 1.3f), P(-1.05f, 1.3f)]), disc);
        var far = Intersect(Polygon([P(-0.2f, 0.8f), P(0.5f, -0.22f), P(1.5f, 0.8f), P(1.5f, 1.3f), P(-0.2f, 1.3f)]), disc);
        c.Fill(Subtract(far, Offset(main, 7f)), p => body(p).WithAlpha(0.6f), 1f, box);
        c.Fill(main, body, 1f, box);

        // Snow cap: the summit above a zig-zag, pure white, split from the slope by a gap.
        Vector2[] zig = [P(-0.55f, -0.21f), P(-0.38f, -0.15f), P(-0.27f, -0.3f), P(-0.14f, -0.14f), P(-0.01f, -0.29f), P(0.1f, -0.18f), P(0.28f, -0.23f)];
        var capArea = Polygon([.. zig, P(0.28f, -1f), P(-0.55f, -1f)]);
        c.FillInside(Intersect(capArea, main), _ => Top, 1f, box);
        c.Erase(Intersect(Polyline(zig, 4f), Offset(main, 1f)), 1f, 1f, box);

        var star = Offset(Star(P(-0.52f, -0.5f), ir * 0.19f - 3f, ir * 0.08f - 1.5f), 3f);
        c.Fill(star, Top, 1f, box);
    }

    internal static void FillStrokes(ArtCanvas c, List<List<Vector2>> strokes, float halfWidth, Func<Vector2, Color> paint)
    {
        foreach (var s in strokes)
        {
            float x0 = s.Min(p => p.X) - halfWidth, x1 = s.Max(p => p.X) + halfWidth;
            float y0 = s.Min(p => p.Y) - halfWidth, y1 = s.Max(p => p.Y) + halfWidth;
            c.Fill(Polyline(s, halfWidth), paint, 1f, new RectF(x0, y0, x1 - x0, y1 - y0));
        }
    }
}
