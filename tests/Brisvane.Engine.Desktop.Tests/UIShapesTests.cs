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

    // The distance the shapes' shader works out from a corner offset.
    private static float Edge(Vector2 q, float r) =>
        new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;

    [Theory]
    [InlineData(120f, 40f, 12f)]
    [InlineData(40f, 40f, 20f)] // a circle
    [InlineData(80f, 50f, 0f)] // square corners
    public void Corner_offsets_put_the_edge_where_the_rectangle_is(float w, float h, float radius)
    {
        var r = new RectF(10f, -5f, w, h);
        float cx = r.X + w / 2, cy = r.Y + h / 2;
        // The middle of each side is on the edge, in either quarter it borders.
        foreach (float sx in new[] { -1f, 1f })
        {
            Assert.Equal(0f, Edge(UIShapes.CornerOffset(r, radius, cx, r.Y, sx, -1f), radius), 1e-4f);
            Assert.Equal(0f, Edge(UIShapes.CornerOffset(r, radius, cx, r.YMax, sx, 1f), radius), 1e-4f);
            Assert.Equal(0f, Edge(UIShapes.CornerOffset(r, radius, sx < 0 ? r.X : r.XMax, cy, sx, -1f), radius), 1e-4f);
        }
        // A corner of the rectangle is outside a rounded one by the gap the rounding leaves.
        float gap = radius * (MathF.Sqrt(2f) - 1f);
        Assert.Equal(gap, Edge(UIShapes.CornerOffset(r, radius, r.XMax, r.YMax, 1f, 1f), radius), 1e-4f);
        // The two quarters meeting at the middle agree there: no seam.
        var left = UIShapes.CornerOffset(r, radius, cx, cy - 3f, -1f, -1f);
        var right = UIShapes.CornerOffset(r, radius, cx, cy - 3f, 1f, -1f);
        Assert.Equal(left, right);
        // Rows run from the top of the fade to its bottom, split at the middle.
        Span<float> y = stackalloc float[5];
        Assert.Equal(5, UIShapes.Rows(r, 1.5f, y));
        Assert.Equal([r.Y - 1.5f, r.Y, cy, r.YMax, r.YMax + 1.5f], y.ToArray());
        Assert.Equal(3, UIShapes.Rows(r, 0f, y));
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(12.5f, 3f, false)]
    [InlineData(255.5f, 255.5f, true)]
    [InlineData(40.0625f, 0.0625f, false)]
    public void Shape_packs_into_one_float_and_back(float radius, float inset, bool hard)
    {
        var (r, i, k) = UIShapes.UnpackShape(UIShapes.PackShape(radius, inset, hard));
        Assert.Equal(radius, r, 1f / 32f);
        Assert.Equal(inset, i, 1f / 32f);
        Assert.Equal(hard, k);
    }

    [Fact]
    public void Shape_out_of_range_is_clamped_not_mixed()
    {
        var (r, i, _) = UIShapes.UnpackShape(UIShapes.PackShape(900f, 2f, false));
        Assert.True(r is > 255f and < 256f);
        Assert.Equal(2f, i, 1f / 32f);
    }
}
