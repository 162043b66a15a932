/*
 * Turns a label's runs into quads in two stages: Layout flattens the runs into elements and cuts
 * them into lines, then Draw walks those lines and sends vertices to the batch. The stages meet in
 * the shared buffers elements and lines, which a Layout call overwrites, so Bounds and Draw each
 * lay the label out anew. The text cache sizes a picture with Bounds and fills it with Draw, so
 * both must wrap and align alike. Shadow copies go first, then outline, then fill, and inline
 * sprites last.
 */
using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Lays out and draws a text label in its element's local space (y down): lines broken at
/// newlines and, when wrapping, at spaces; aligned in the rectangle; inline sprite tags drawn at
/// the line height; shadow and outline drawn as offset copies under the fill.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>
    /// Distance between line tops as a multiple of the font size. The last line counts as the bare
    /// size, so three lines at size 20 are 20 + 2 * 23.6 = 67.2 high.
    /// </summary>
    private const float LineSpacing = 1.18f;
    /// <summary>
    /// Empty room on each side of a sprite, as a share of the font size; the advance in Layout and
    /// the shift in Sprites must both use it.
    /// </summary>
    private const float SpriteGap = 0.08f;

    /// <summary>
    /// One laid-out item. The Advance of a glyph or sprite is in label units and already includes
    /// the letter spacing, which AddLine takes off again at the line's end.
    /// </summary>
    private struct Element
    {
        public int Glyph;      // -1 for a sprite
        public Sprite? Sprite;
        public float Advance;
        public bool Space;
        public bool Break;
    }

    /// <summary>
    /// A range of elements, End exclusive. Width leaves out trailing spaces, though the range may
    /// still hold them.
    /// </summary>
    private struct Line
    {
        public int Start, End;
        public float Width;
    }

    private static readonly Vector2[] Ring8 = RingOf(8);
    private static readonly Vector2[] Ring16 = RingOf(16);

    private readonly UIFont regular;
    private readonly UIFont bold;
    private readonly GpuCache cache;
    /// <summary>
    /// Layout runs for each Bounds and Draw call, so these two sets keep a faulty label from
    /// logging the same warning every frame.
    /// </summary>
    private readonly HashSet<(TextLabel, int)> reported = new();
    private readonly HashSet<TextLabel> missing = new();
    /// <summary>
    /// Both buffers grow by doubling and are reused; entries from count and lineCount on are
    /// leftovers of earlier labels.
    /// </summary>
    private Element[] elements = new Element[256];
    private int count;
    private Line[] lines = new Line[16];
    private int lineCount;

    public TextDrawer(UIFont regular, UIFont bold, GpuCache cache)
    {
        this.regular = regular;
        this.bold = bold;
        this.cache = cache;
    }

    // Joiners, variation selectors and skin-tone modifiers shape the character before them; with
    // no glyph for that character, they would only add more boxes.
    private static bool IsInvisible(int cp) =>
        cp is (>= 0x200B and <= 0x200F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1F3FB and <= 0x1F3FF) or 0x2060 or 0xFEFF;

    private static Vector2[] RingOf(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
        return r;
    }

    /// <summary>The area the label's ink can cover (its rectangle, the laid-out lines, outline and shadow), in its local units.</summary>
    public RectF Bounds(TextLabel label, RectF rect)
    {
        float size = label.FontSize;
        if (size <= 0f) return rect;
        var font = label.Bold ? bold : regular;
        // An infinite width turns wrapping off, while newlines still break.
        Layout(label, font, size / font.BaseSize, size, label.WordWrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * LineSpacing;
        float blockHeight = size + Math.Max(lineCount - 1, 0) * lineHeight;
        float x0 = rect.X, x1 = rect.XMax;
        // Relies on TextAnchor running left, centre, right within each row, so the remainder is
        // the column LineX expects.
        int column = (int)label.Alignment % 3;
        for (int l = 0; l < lineCount; l++)
        {
            float x = LineX(rect, lines[l].Width, column);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + lines[l].Width);
        }
        // Only a block taller than the rectangle moves the top up: 67.2 high in a height of 40
        // starts 0, 13.6 or 27.2 above rect.Y for upper, middle and lower alignment.
        float y0 = MathF.Min(rect.Y, rect.Y + (rect.Height - blockHeight) * (label.Alignment <= TextAnchor.UpperRight ? 0f : label.Alignment >= TextAnchor.LowerLeft ? 1f : 0.5f));
        float y1 = MathF.Max(rect.YMax, y0 + blockHeight);
        // Line widths are sums of advances, not of ink, so a share of the size is added for
        // overhang. Size 20, outline 2 and shadow (1, -3) give 2 + 3 + 6 = 11 on each side.
        float margin = MathF.Max(label.OutlineWidth, 0f) + MathF.Max(MathF.Abs(label.ShadowOffset.X), MathF.Abs(label.ShadowOffset.Y)) + size * 0.3f;
        return new RectF(x0 - margin, y0 - margin, x1 - x0 + 2 * margin, y1 - y0 + 2 * margin);
    }

    public void Draw(TextLabel label, RectF rect, EngineColor color, float pixelsPerUnit)
    {
        float size = label.FontSize;
        if (size <= 0f || color.A <= 0f) return;
        var font = label.Bold ? bold : regular;
        float scale = size / font.BaseSize;
        Layout(label, font, scale, size, label.WordWrap ? rect.Width : float.PositiveInfinity);
        if (lineCount == 0) return;

        float lineHeight = size * LineSpacing;
        float blockHeight = size + (lineCount - 1) * lineHeight;
        var align = label.Alignment;
        float y = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        int column = (int)align % 3;

        // Outline and shadow widths are in the label's units; keep at least a hair in pixels.
        float ow = label.OutlineWidth;
        bool outline = ow > 0f && label.OutlineColor.A > 0f;
        // A wider ring needs more copies to look round: an outline of 2 units takes 16 at one
        // pixel per unit, but 8 at half that density, where it is one pixel wide.
        Vector2[] ring = outline && ow * pixelsPerUnit > 1.6f ? Ring16 : Ring8;
        // The label's shadow offset counts y upwards, while drawing here counts it downwards.
        var shadowOffset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y);
        bool shadow = shadowOffset != Vector2.Zero && label.ShadowColor.A > 0f;

        // The glyph atlases hold coverage alone: one shader turns it into white of that alpha for all the copies.
        font.BeginGlyphs();
        if (shadow)
        {
            var sc = label.ShadowColor;
            // Scaled by the drawing alpha, so the shadow fades together with the fill.
            sc = sc.WithAlpha(sc.A * color.A);
            // The shadow of an outlined label has the outlined shape, so the whole ring is drawn
            // at the offset; with 16 copies that makes 16 + 16 + 1 = 33 passes in all.
            if (outline)
                for (int k = 0; k < ring.Length; k++) Glyphs(font, scale, rect, y, lineHeight, column, shadowOffset + ring[k] * ow, sc);
            else Glyphs(font, scale, rect, y, lineHeight, column, shadowOffset, sc);
        }
        if (outline)
        {
            var oc = label.OutlineColor;
            oc = oc.WithAlpha(oc.A * color.A);
            for (int k = 0; k < ring.Length; k++) Glyphs(font, scale, rect, y, lineHeight, column, ring[k] * ow, oc);
        }
        Glyphs(font, scale, rect, y, lineHeight, column, Vector2.Zero, color);
        font.EndGlyphs();
        // Kept after EndGlyphs, since the glyph shader would turn a sprite's colours into plain
        // white coverage.
        Sprites(rect, y, lineHeight, size, column, color.A);
    }

    /// <summary>
    /// Fills elements from the runs, then lines from the elements. Even an empty label gets one
    /// line, of width zero.
    /// </summary>
    private void Layout(TextLabel label, UIFont font, float scale, float size, float maxWidth)
    {
        count = 0;
        lineCount = 0;
        float spacing = label.LetterSpacing;
        var runs = label.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                var sprite = label.SpriteSheet?.Get(run.SpriteIndex);
                if (sprite is null)
                {
                    // Add is false for a pair already reported. The missing sprite is skipped
                    // either way and takes no room.
                    if (reported.Add((label, run.SpriteIndex)))
                        Log.Warning(label.SpriteSheet is null
                            ? $"Text {label.Name} shows sprite {run.SpriteIndex} but has no sprite sheet."
                            : $"Text {label.Name} shows sprite {run.SpriteIndex}; its sheet {label.SpriteSheet.Name} has {label.SpriteSheet.Count}.", label);
                    continue;
                }
                float aspect = sprite.Height > 0f ? sprite.Width / sprite.Height : 1f;
                // Must match the width used in Sprites: a 2:1 sprite at size 50 advances 50 * (2 +
                // 0.16) = 108 plus spacing, for a picture 100 wide with 4 free on each side.
                Push(new Element { Glyph = -1, Sprite = sprite, Advance = size * (aspect + 2f * SpriteGap) + spacing });
                continue;
            }
            string text = run.Text;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                // Dropped so that a carriage return and newline pair breaks the line once.
                if (c == '\r') continue;
                if (c == '\n')
                {
                    Push(new Element { Glyph = -1, Break = true });
                    continue;
                }
                int cp = c;
                // Joins a surrogate pair into one code point and steps over its second half; a
                // lone half goes on as it is.
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
                if (IsInvisible(cp)) continue;
                // The label is added only when a character is lacking, so the warning names the
                // first such one.
                if (!font.Has(cp) && missing.Add(label))
                    Log.Warning($"Text {label.Name} has characters the typeface lacks (U+{cp:X4} first); they show as a box.", label);
                int g = font.Glyph(cp);
                // Only the plain space is a place to wrap; a no-break space keeps its words
                // together.
                Push(new Element { Glyph = g, Advance = font.Advance[g] * scale + spacing, Space = c == ' ' });
            }
        }

        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < count; i++)
        {
            // The reference stays valid through the loop, because AddLine may replace lines but
            // not elements.
            ref var e = ref elements[i];
            if (e.Break)
            {
                // The break element belongs to neither line, so two newlines in a row leave an
                // empty line between them.
                AddLine(start, i, spacing);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            // The element's own trailing spacing does not count against the width. Spaces may hang
            // over the edge, and a line keeps at least one element however narrow the rectangle
            // is.
            if (x + e.Advance - spacing > maxWidth && i > start && !e.Space)
            {
                // With advances of 10 and a width of 50, "abc def" overflows at e: the line ends
                // before the space, and d starts the next one with x = 10. Without a space after
                // the line's first element, the word itself is cut before i.
                if (lastSpace > start)
                {
                    AddLine(start, lastSpace, spacing);
                    start = lastSpace + 1;
                    x = 0f;
                    for (int k = start; k < i; k++) x += elements[k].Advance;
                }
                else
                {
                    AddLine(start, i, spacing);
                    start = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (e.Space) lastSpace = i;
            x += e.Advance;
        }
        AddLine(start, count, spacing);
    }

    private void Push(Element e)
    {
        if (count == elements.Length) Array.Resize(ref elements, elements.Length * 2);
        elements[count++] = e;
    }

    /// <summary>
    /// Trailing spaces and the last spacing are left out so that centred and right-aligned lines
    /// sit true: advances 10, 10 and a space of 5, each with spacing 2 included, give 18. The clamp
    /// covers strongly negative spacing.
    /// </summary>
    private void AddLine(int start, int end, float spacing)
    {
        int last = end;
        while (last > start && elements[last - 1].Space) last--;
        float w = 0f;
        for (int i = start; i < last; i++) w += elements[i].Advance;
        if (last > start) w -= spacing;
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { Start = start, End = end, Width = MathF.Max(0f, w) };
    }

    /// <summary>
    /// A line wider than the rectangle runs out on the right, on the left or on both sides, by its
    /// column.
    /// </summary>
    private static float LineX(RectF rect, float width, int column) => column switch
    {
        0 => rect.X,
        2 => rect.XMax - width,
        _ => rect.X + (rect.Width - width) * 0.5f,
    };

    /// <summary>
    /// Draws one copy of the glyphs, shifted by offset; the layout is only read, so Draw can repeat
    /// it for each copy.
    /// </summary>
    private void Glyphs(UIFont font, float scale, RectF rect, float top, float lineHeight, int column, Vector2 offset, EngineColor c)
    {
        // An upper bound on the vertices, as spaces and sprites send none.
        Batch.BeginQuads(font.TextureId, count * 4);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        float iw = 1f / font.TextureWidth, ih = 1f / font.TextureHeight;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            float x = LineX(rect, line.Width, column) + offset.X;
            float y = top + l * lineHeight + offset.Y;
            for (int i = line.Start; i < line.End; i++)
            {
                ref var e = ref elements[i];
                if (e.Glyph >= 0 && !e.Space)
                {
                    var src = font.Src[e.Glyph];
                    float gx = x + font.OffsetX[e.Glyph] * scale, gy = y + font.OffsetY[e.Glyph] * scale;
                    float gw = src.Width * scale, gh = src.Height * scale;
                    float u0 = src.X * iw, v0 = src.Y * ih, u1 = (src.X + src.Width) * iw, v1 = (src.Y + src.Height) * ih;
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex2f(gx, gy);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex2f(gx, gy + gh);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex2f(gx + gw, gy + gh);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex2f(gx + gw, gy);
                }
                // Skipped elements advance too, which leaves the gap that Sprites fills.
                x += e.Advance;
            }
        }
        Batch.End();
    }

    /// <summary>
    /// Walks the lines just as Glyphs does, so sprites land in their gaps. They get no shadow or
    /// outline.
    /// </summary>
    private void Sprites(RectF rect, float top, float lineHeight, float size, int column, float alpha)
    {
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            float x = LineX(rect, line.Width, column);
            float y = top + l * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                ref var e = ref elements[i];
                if (e.Sprite is { } sprite)
                {
                    var tex = sprite.Texture;
                    var gpu = cache.Get(tex);
                    float w = size * (sprite.Height > 0f ? sprite.Width / sprite.Height : 1f);
                    float sx = x + size * SpriteGap;
                    float iw = 1f / tex.Width, ih = 1f / tex.Height;
                    var s = sprite.Rect;
                    // Each sprite has its own batch, since its texture may differ from the one
                    // before.
                    Batch.BeginQuads(gpu.Id, 4);
                    // White keeps the sprite's own colours; only the label's alpha applies,
                    // rounded, so 0.5 gives 128.
                    Rlgl.Color4ub(255, 255, 255, (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255));
                    Rlgl.TexCoord2f(s.X * iw, s.Y * ih);
                    Rlgl.Vertex2f(sx, y);
                    Rlgl.TexCoord2f(s.X * iw, (s.Y + s.Height) * ih);
                    Rlgl.Vertex2f(sx, y + size);
                    Rlgl.TexCoord2f((s.X + s.Width) * iw, (s.Y + s.Height) * ih);
                    Rlgl.Vertex2f(sx + w, y + size);
                    Rlgl.TexCoord2f((s.X + s.Width) * iw, s.Y * ih);
                    Rlgl.Vertex2f(sx + w, y);
                    Batch.End();
                }
                x += e.Advance;
            }
        }
    }
}
