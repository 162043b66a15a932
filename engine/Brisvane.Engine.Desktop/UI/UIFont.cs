using Raylib_cs;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// A TrueType font rasterised once at a large size (mipmapped, so it stays smooth when drawn
/// small), with its glyph metrics copied out for allocation-free layout. Falls back to the
/// built-in font when the file is missing.
/// </summary>
internal sealed unsafe class UIFont : IDisposable
{
    public const int LoadSize = 72;

    private readonly short[] lookup = new short[0x2800];
    private readonly bool owned;

    public UIFont(string? path)
    {
        if (path is not null && File.Exists(path))
        {
            var cps = Codepoints();
            Font = Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
            owned = Font.GlyphCount > 0 && Font.Texture.Id != 0;
        }
        if (!owned) Font = Raylib.GetFontDefault();
        else
        {
            var font = Font;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
        }
        IsTrueType = owned;

        int n = Font.GlyphCount;
        Src = new Rectangle[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        Advance = new float[n];
        Array.Fill(lookup, (short)-1);
        for (int i = 0; i < n; i++)
        {
            GlyphInfo g = Font.Glyphs[i];
            Rectangle r = Font.Recs[i];
            float pad = Font.GlyphPadding;
            Src[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            OffsetX[i] = g.OffsetX - pad;
            OffsetY[i] = g.OffsetY - pad;
            Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if ((uint)g.Value < (uint)lookup.Length && lookup[g.Value] < 0) lookup[g.Value] = (short)i;
        }
        Fallback = Math.Max(0, Glyph('?'));
        TextureWidth = Font.Texture.Width;
        TextureHeight = Font.Texture.Height;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    public float BaseSize => Font.BaseSize;

    public uint TextureId => Font.Texture.Id;

    public float TextureWidth { get; }

    public float TextureHeight { get; }

    /// <summary>Glyph cell in the atlas, padding included.</summary>
    public Rectangle[] Src { get; }

    public float[] OffsetX { get; }

    public float[] OffsetY { get; }

    public float[] Advance { get; }

    public int Fallback { get; }

    /// <summary>Glyph index of a character; '?' for characters the font lacks.</summary>
    public int Glyph(int codepoint)
    {
        if ((uint)codepoint < (uint)lookup.Length)
        {
            int g = lookup[codepoint];
            if (g >= 0) return g;
        }
        return Fallback;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        // Punctuation and symbols a game's texts use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, 0x25B6, 0x25C0, 0x25CF, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
