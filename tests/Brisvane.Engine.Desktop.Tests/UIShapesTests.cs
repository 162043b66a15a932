using System.Numerics;
using Brisvane.Engine.Desktop.UI;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>
/// A rounded rectangle's fill drawn as horizontal bands covers exactly the shape its outline
/// bounds: the bands' areas add up to the outline's, and no two bands share a row of pixels.
/// </summary>
public class UIShapesTests
{
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    [Theory]
    [InlineData(120f, 40f, 12f, 5)]
    [InlineData(40f, 40f, 20f, 12)] // a circle: the corners meet
    [InlineData(300f, 30f, 15f, 1)]
    [InlineData(80f, 50f, 0f, 4)] // square corners
    [InlineData(60f, 20f, 50f, 7)] // radius larger than the shape allows
    public void Bands_cover_the_outline_once(float w, float h, float radius, int seg)
    {
        var r = new RectF(10f, -5f, w, h);
        var outline = UIShapes.Outline(r, radius, seg);
        int[] bands = UIShapes.Bands(seg, radius > 0f);
        Assert.Equal(0, bands.Length % 4);

        float sum = 0f;
        var rows = new List<(float Top, float Bottom)>();
        var quad = new Vector2[4];
        for (int q = 0; q < bands.Length; q += 4)
        {
            for (int k = 0; k < 4; k++) quad[k] = outline[bands[q + k]];
            sum += Area(quad);
            rows.Add((quad.Min(p => p.Y), quad.Max(p => p.Y)));
        }
        Assert.Equal(Area(outline), sum, 0.01f * w * h / 100f);
        if (radius <= 0f) Assert.Equal(w * h, sum, 0.01f);
        rows.Sort();
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].Top >= rows[i - 1].Bottom - 1e-3f, $"bands {i - 1} and {i} overlap");
        Assert.Equal(r.Y, rows[0].Top, 1e-3f);
        Assert.Equal(r.YMax, rows[^1].Bottom, 1e-3f);
    }
}
