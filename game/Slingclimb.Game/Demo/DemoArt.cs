using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>The demo's pictures, painted in code: a climbing-wall panel, a finish flag and a sheet of icons.</summary>
public static class DemoArt
{
    public const int IconStar = 0;
    public const int IconHeart = 1;
    public const int IconArrow = 2;
    public const int IconCoin = 3;

    /// <summary>Plywood-like panel with a seam and a grid of bolt holes; tiles seamlessly.</summary>
    public static Texture2D WallPanel()
    {
        const int size = 128;
        var rnd = new GameRandom(7);
        var grain = new float[size];
        for (int i = 0; i < size; i++) grain[i] = rnd.Range(-1f, 1f);
        return Texture2D.Generate("WallPanel", size, size, (x, y) =>
        {
            float g = 0.5f * grain[(y + (int)(6 * MathF.Sin(x * 0.09f))) & (size - 1)] + 0.5f * grain[(y / 3 + 17) & (size - 1)];
            float v = 0.86f + 0.035f * g;
            // Panel seams on the tile border.
            int ex = Math.Min(x, size - 1 - x), ey = Math.Min(y, size - 1 - y);
            int edge = Math.Min(ex, ey);
            if (edge < 1) v *= 0.72f;
            else if (edge < 3) v *= 0.93f;
            // Bolt holes: a 4x4 grid, dark centres with a light rim.
            float cx = (x % 32) - 15.5f, cy = (y % 32) - 15.5f;
            float d = MathF.Sqrt(cx * cx + cy * cy);
            if (d < 2.6f) v *= 0.35f + 0.15f * d / 2.6f;
            else if (d < 3.6f) v *= 1.06f;
            return new Color(v * 0.97f, v * 0.93f, v * 0.86f, 1f);
        });
    }

    /// <summary>A waving chequered finish flag.</summary>
    public static Texture2D FinishFlag()
    {
        const int w = 96, h = 64;
        return Texture2D.Generate("FinishFlag", w, h, (x, y) =>
        {
            float wave = MathF.Sin(x * 0.12f) * 3f;
            float yy = y + wave - 4f;
            if (yy < 0 || yy > h - 8) return Color.Clear;
            bool dark = ((x / 12) + (int)(yy / 12)) % 2 == 0;
            float shade = 0.85f + 0.15f * MathF.Cos(x * 0.12f);
            var c = dark ? new Color(0.08f, 0.08f, 0.1f) : new Color(1f, 1f, 1f);
            return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
        });
    }

    /// <summary>Four 64-pixel icons in a row (star, heart, arrow, coin), each with a clear 2-pixel border.</summary>
    public static SpriteSheet Icons()
    {
        const int cell = 64, n = 4;
        var tex = new Texture2D("Icons", cell * n, cell);
        for (int i = 0; i < n; i++) PaintIcon(tex, i * cell, cell, i);
        tex.Apply();
        return SpriteSheet.FromGrid("Icons", tex, n, 1, n);
    }

    private static void PaintIcon(Texture2D tex, int x0, int cell, int kind)
    {
        const int ss = 4; // supersampling for smooth edges
        for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                float cover = 0f, inner = 0f;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // -1..1 with y up, a little margin round the cell.
                        float u = ((x + (sx + 0.5f) / ss) / cell * 2f - 1f) * 1.08f;
                        float v = (1f - (y + (sy + 0.5f) / ss) / cell * 2f) * 1.08f;
                        if (Shape(kind, u, v) > 0f) continue;
                        cover += 1f;
                        // Inside a slightly smaller copy: the lighter face; the rest is the rim.
                        if (Shape(kind, u * 1.16f, v * 1.16f) <= 0f) inner += 1f;
                    }
                if (cover <= 0f) continue;
                float top = 1.08f - (y / (float)cell) * 0.3f;
                Color rim, fill;
                switch (kind)
                {
                    case IconStar: rim = new Color(0.85f, 0.42f, 0.05f); fill = new Color(1f, 0.84f, 0.22f); break;
                    case IconHeart: rim = new Color(0.62f, 0.05f, 0.16f); fill = new Color(1f, 0.32f, 0.42f); break;
                    case IconArrow: rim = new Color(0.04f, 0.28f, 0.55f); fill = new Color(0.38f, 0.82f, 1f); break;
                    default: rim = new Color(0.62f, 0.38f, 0.02f); fill = new Color(1f, 0.8f, 0.18f); break;
                }
                var c = Color.Lerp(rim, fill * top, inner / cover);
                tex.SetPixel(x0 + x, y, c.WithAlpha(cover / (ss * ss)));
            }
    }

    /// <summary>Negative inside the shape (x right, y up, about -1..1).</summary>
    private static float Shape(int kind, float x, float y)
    {
        switch (kind)
        {
            case IconStar:
            {
                // Radius running straight from a point (0.95) to a notch (0.42) and back, five times round.
                float a = MathF.Atan2(x, y) + 2f * MathF.PI;
                float sector = 2f * MathF.PI / 5f;
                float t = (a % sector) / sector;
                float edge = 0.95f - 0.53f * (1f - MathF.Abs(2f * t - 1f));
                return MathF.Sqrt(x * x + y * y) - edge;
            }
            case IconHeart:
            {
                float hx = x * 1.2f, hy = y * 1.2f + 0.12f;
                float q = hx * hx + hy * hy - 1f;
                return q * q * q - hx * hx * hy * hy * hy;
            }
            case IconArrow:
            {
                bool head = y > 0.05f && MathF.Abs(x) < (0.9f - y) * 0.95f;
                bool shaft = y <= 0.1f && y > -0.85f && MathF.Abs(x) < 0.28f;
                return head || shaft ? -1f : 1f;
            }
            default:
                return MathF.Sqrt(x * x + y * y) - 0.86f;
        }
    }

    /// <summary>A vivid colour of the holds' palette.</summary>
    public static Color HoldColor(int i) => (i % 7) switch
    {
        0 => Color.FromHex("#FF5A5F"),
        1 => Color.FromHex("#FFB400"),
        2 => Color.FromHex("#00A699"),
        3 => Color.FromHex("#7B61FF"),
        4 => Color.FromHex("#3DDC84"),
        5 => Color.FromHex("#FF7AC6"),
        _ => Color.FromHex("#2D9CDB"),
    };

    public static Vector2 Jitter(GameRandom rnd, float amount) => new(rnd.Range(-amount, amount), rnd.Range(-amount, amount));
}
