using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// A TrueType font rasterised once at a large size (mipmapped, so it stays smooth when drawn
/// small), with its glyph metrics copied out for allocation-free layout. Characters it has no
/// glyph for are drawn as a box. Falls back to the built-in font only if the typeface cannot be
/// rasterised at all.
/// </summary>
internal sealed unsafe class UIFont : IDisposable
{
    public const int LoadSize = 72;

    /// <summary>The box drawn for a character the typeface lacks (an emoji, a CJK ideograph).</summary>
    public const int MissingGlyph = 0x25A1;

    private readonly short[] lookup = new short[0x2800];
    private readonly bool owned;
    private readonly StagedTextureUpload? upload;

    /// <summary>Rasterises on the calling thread and uploads (the window must exist).</summary>
    public UIFont(Typeface typeface) : this(Rasterise(typeface), typeface.Name)
    {
    }

    /// <summary>Uploads glyphs rasterised beforehand (see <see cref="Rasterise"/>; the window must exist).</summary>
    public UIFont(Raster raster, string name)
    {
        if (raster.Glyphs != null && raster.Atlas.Data != null)
        {
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = raster.Count,
                GlyphPadding = Raster.Padding,
                Glyphs = raster.Glyphs,
                Recs = raster.Recs,
            };
            upload = new StagedTextureUpload(raster.Atlas);
            font.Texture = upload.Texture;
            Font = font;
        }
        owned = Font.GlyphCount > 0 && Font.Texture.Id != 0;
        if (!owned)
        {
            Log.Error($"The typeface {name} could not be rasterised; texts use the small built-in font.");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            // Mipmapped already when rasterised; only the filter is set here.
            Raylib.SetTextureFilter(Font.Texture, Font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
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
        Fallback = lookup[MissingGlyph] >= 0 ? lookup[MissingGlyph] : Math.Max(0, (int)lookup['?']);
        TextureWidth = Font.Texture.Width;
        TextureHeight = Font.Texture.Height;
    }

    public Font Font { get; }

    /// <summary>Whether the atlas is all on the GPU (it goes up a band per <see cref="UploadStep"/>).</summary>
    public bool Uploaded => upload is null || upload.Done;

    /// <summary>Uploads the next band of the atlas; true once all of it is up.</summary>
    public bool UploadStep() => upload is null || upload.Step();

    /// <summary>Uploads what is left of the atlas now (a text is about to be drawn).</summary>
    public void CompleteUpload() => upload?.Complete();


    /// <summary>Glyphs and their atlas made on the CPU (no window needed, so on any thread), waiting to be uploaded.</summary>
    public readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        public const int Padding = 4;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly int Count = count;
    }

    /// <summary>
    /// Rasterises the typeface's glyphs and packs them into one mipmapped atlas image: all the
    /// CPU work of a font, safe on a worker thread while the window opens.
    /// </summary>
    public static Raster Rasterise(Typeface typeface)
    {
        var cps = Codepoints(typeface.Characters);
        GlyphInfo* glyphs;
        fixed (byte* data = typeface.Data)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(data, typeface.Data.Length, LoadSize, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, Raster.Padding, 0);
        // The atlas is square; the rows below the last glyph are empty and need not be uploaded.
        float used = 0f;
        for (int i = 0; i < cps.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + Raster.Padding);
        int height = Math.Min(atlas.Height, (int)MathF.Ceiling(used / 64f) * 64);
        if (height > 0 && height < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
        atlas = CoverageOnly(atlas);
        Raylib.ImageMipmaps(&atlas);
        // The glyphs' own pictures are in the atlas now; only their metrics are read from here on (8 MB for both faces).
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Raster(glyphs, recs, atlas, cps.Length);
    }

    /// <summary>
    /// The atlas's coverage alone, one byte a pixel: the window library makes it grey and alpha,
    /// its grey all white, which on the GPU took twice the memory (22 MB a face with its levels).
    /// Drawn with <see cref="GlyphShader"/>, it shows the same.
    /// </summary>
    private static Raylib_cs.Image CoverageOnly(Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        int pixels = atlas.Width * atlas.Height;
        byte* alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        if (alpha == null) return atlas;
        byte* from = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = from[i * 2 + 1];
        Raylib.UnloadImage(atlas);
        return new Raylib_cs.Image { Data = alpha, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Whether the atlas holds coverage alone (drawn through <see cref="GlyphShader"/>), not grey and alpha.</summary>
    public bool CoverageAtlas => owned && Font.Texture.Format == PixelFormat.UncompressedGrayscale;

    /// <summary>Glyphs are drawn from here to <see cref="EndGlyphs"/> (inside the window's drawing or a texture's).</summary>
    public void BeginGlyphs()
    {
        if (CoverageAtlas && GlyphShader.Get() is { } shader) Raylib.BeginShaderMode(shader);
    }

    public void EndGlyphs()
    {
        if (CoverageAtlas && GlyphShader.Get() is not null) Raylib.EndShaderMode();
    }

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

    /// <summary>Glyph index of a character; the box for characters the font lacks.</summary>
    public int Glyph(int codepoint)
    {
        if ((uint)codepoint < (uint)lookup.Length)
        {
            int g = lookup[codepoint];
            if (g >= 0) return g;
        }
        return Fallback;
    }

    /// <summary>True when the typeface draws this character (false: it shows as the box).</summary>
    public bool Has(int codepoint) => (uint)codepoint < (uint)lookup.Length && lookup[codepoint] >= 0;

    // Left-to-right scripts that need no shaping, punctuation and the symbols games use. Scripts
    // that need shaping or right-to-left layout, and ideographs and emoji, which the typeface
    // lacks, show as the box.
    private static readonly (int From, int To)[] Ranges =
    {
        (0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF), (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20BF),
        (0x2100, 0x214F), (0x2190, 0x21FF), (0x2200, 0x22FF), (0x2460, 0x24FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF),
    };

    // Combining marks need shaping to sit on their letter; the two others are taller than the
    // rasterised cell (the window library would clip them and say so).
    private static bool Unwanted(int c) => c is (>= 0x300 and <= 0x36F) or (>= 0x483 and <= 0x489) or 0x1E38 or 0x2050;

    private static int[] Codepoints(IReadOnlySet<int> has)
    {
        var list = new List<int>();
        foreach (var (from, to) in Ranges)
            for (int c = from; c <= to; c++)
                if (c == ' ' || (has.Contains(c) && !Unwanted(c))) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
