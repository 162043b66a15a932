using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>
/// A float RGBA drawing surface (premultiplied alpha, y down, pixel centres at +0.5) that the art
/// painters draw shapes on. Shapes are signed distance functions in pixels, so edge coverage is
/// analytic: one sample per pixel, anti-aliased edges without supersampling.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly float[] px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public RectF Bounds => new(0, 0, Width, Height);

    /// <summary>Coverage of a shape at a distance d (pixels, negative inside); soft widens the edge.</summary>
    public static float Coverage(float d, float soft = 1f) => Math.Clamp(0.5f - d / soft, 0f, 1f);

    /// <summary>Paints a shape with a plain colour, source over.</summary>
    public void Fill(Func<Vector2, float> shape, Color color, float soft = 1f, RectF? bounds = null) =>
        Fill(shape, _ => color, soft, bounds);

    /// <summary>Paints a shape with a colour that varies over it (a gradient), source over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, float soft = 1f, RectF? bounds = null)
    {
        Span(bounds, soft, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = Coverage(shape(p), soft);
                if (cov <= 0f) continue;
                Blend(x, y, paint(p), cov);
            }
    }

    /// <summary>Paints only where the canvas already has paint (keeps its alpha): shading, shines, patterns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillInside(Func<Vector2, float> shape, Func<Vector2, Color> paint, float soft = 1f, RectF? bounds = null)
    {
        Span(bounds, soft, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                float da = px[i + 3];
                if (da <= 0f) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = Coverage(shape(p), soft);
                if (cov <= 0f) continue;
                Color c = paint(p);
                float a = c.A * cov;
                // Source-atop: the colour changes, the coverage of what is there stays.
                px[i] = px[i] * (1 - a) + c.R * a * da;
                px[i + 1] = px[i + 1] * (1 - a) + c.G * a * da;
                px[i + 2] = px[i + 2] * (1 - a) + c.B * a * da;
            }
    }

    /// <summary>Removes paint under a shape (cut-outs, holes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(Func<Vector2, float> shape, float soft = 1f, float strength = 1f, RectF? bounds = null)
    {
        Span(bounds, soft, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cov = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)), soft) * strength;
                if (cov <= 0f) continue;
                int i = (y * Width + x) * 4;
                float k = 1f - cov;
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
                px[i + 3] *= k;
            }
    }

    /// <summary>Keeps paint only inside a shape (a rounded frame around a flag, for instance).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ClipTo(Func<Vector2, float> shape, float soft = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)), soft);
                if (cov >= 1f) continue;
                int i = (y * Width + x) * 4;
                px[i] *= cov;
                px[i + 1] *= cov;
                px[i + 2] *= cov;
                px[i + 3] *= cov;
            }
    }

    /// <summary>Paints every pixel from a function (for full-tile textures), fully opaque.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Paint(Func<int, int, Color> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color c = paint(x, y);
                int i = (y * Width + x) * 4;
                px[i] = c.R * c.A;
                px[i + 1] = c.G * c.A;
                px[i + 2] = c.B * c.A;
                px[i + 3] = c.A;
            }
    }

    /// <summary>Source-over of one colour with a coverage at a pixel.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>The straight (not premultiplied) colour at a pixel.</summary>
    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 0f) return Color.Clear;
        return new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Copies another canvas in at a pixel offset (replacing what is there); it must fit.</summary>
    public void Put(ArtCanvas source, int ox, int oy)
    {
        for (int y = 0; y < source.Height; y++)
            Array.Copy(source.px, y * source.Width * 4, px, ((y + oy) * Width + ox) * 4, source.Width * 4);
    }

    /// <summary>
    /// The finished texture. Fully transparent pixels take the colour of painted neighbours (a few
    /// pixels deep), so bilinear filtering does not pull dark fringes into anti-aliased edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name, FilterMode filter = FilterMode.Bilinear)
    {
        int n = Width * Height;
        var rgb = new float[n * 3];
        var known = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3];
            if (a <= 1f / 512f) continue;
            known[i] = true;
            rgb[i * 3] = px[i * 4] / a;
            rgb[i * 3 + 1] = px[i * 4 + 1] / a;
            rgb[i * 3 + 2] = px[i * 4 + 2] / a;
        }
        BleedColour(rgb, known, 2);

        var tex = new Texture2D(name, Width, Height) { FilterMode = filter };
        Span<byte> dst = tex.PixelsForWriting;
        for (int i = 0; i < n; i++)
        {
            dst[i * 4] = ToByte(rgb[i * 3]);
            dst[i * 4 + 1] = ToByte(rgb[i * 3 + 1]);
            dst[i * 4 + 2] = ToByte(rgb[i * 3 + 2]);
            dst[i * 4 + 3] = ToByte(known[i] ? px[i * 4 + 3] : 0f);
        }
        tex.Apply();
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedColour(float[] rgb, bool[] known, int passes)
    {
        var rowHasPaint = new bool[Height];
        var fresh = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            for (int y = 0; y < Height; y++)
            {
                rowHasPaint[y] = false;
                for (int x = 0, i = y * Width; x < Width; x++, i++)
                    if (known[i]) { rowHasPaint[y] = true; break; }
            }
            fresh.Clear();
            for (int y = 0; y < Height; y++)
            {
                // Rows with no paint within one row either side have nothing to take colour from.
                if (!rowHasPaint[y] && (y == 0 || !rowHasPaint[y - 1]) && (y + 1 == Height || !rowHasPaint[y + 1])) continue;
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0;
                    int count = 0;
                    for (int ny = Math.Max(0, y - 1); ny <= Math.Min(Height - 1, y + 1); ny++)
                        for (int nx = Math.Max(0, x - 1); nx <= Math.Min(Width - 1, x + 1); nx++)
                        {
                            int j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += rgb[j * 3];
                            g += rgb[j * 3 + 1];
                            b += rgb[j * 3 + 2];
                            count++;
                        }
                    if (count == 0) continue;
                    rgb[i * 3] = r / count;
                    rgb[i * 3 + 1] = g / count;
                    rgb[i * 3 + 2] = b / count;
                    fresh.Add(i);
                }
            }
            if (fresh.Count == 0) break;
            foreach (int i in fresh) known[i] = true;
        }
        // Transparent pixels keep an alpha of zero; the marks above only fed the colour.
        for (int i = 0; i < known.Length; i++) known[i] = px[i * 4 + 3] > 1f / 512f;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Span(RectF? bounds, float soft, out int x0, out int y0, out int x1, out int y1)
    {
        RectF b = bounds ?? Bounds;
        float grow = soft + 1f;
        x0 = Math.Max(0, (int)MathF.Floor(b.X - grow));
        y0 = Math.Max(0, (int)MathF.Floor(b.Y - grow));
        x1 = Math.Min(Width, (int)MathF.Ceiling(b.XMax + grow));
        y1 = Math.Min(Height, (int)MathF.Ceiling(b.YMax + grow));
    }
}
