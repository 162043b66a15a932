using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Keeps text labels drawn in one atlas texture, so a label with an outline and a shadow (dozens
/// of glyph copies) costs one quad per frame, and labels drawn one after the other go to the GL
/// in one draw. Pictures are found by what they show (text, style, size), not by label: a label
/// that shows again, a counter that comes back to a value, or another label that looks the same
/// takes the picture already made. Labels are put into the atlas before the UI pass that shows
/// them (<see cref="Request"/>, then <see cref="RenderRequested"/>) and ahead of time for screens
/// not shown yet (<see cref="Prepare"/>), within a budget a frame; one that has to wait is drawn
/// glyph by glyph meanwhile. A picture made larger than needed (a pop-in, a pulse) is drawn
/// scaled while it moves; one that comes to rest at another size is made again at that size.
/// </summary>
internal sealed class TextCache : IDisposable
{
    public const int AtlasSize = 2048;
    private const int Padding = 2;
    private const int EvictAfterFrames = 3600;
    private const int SteadyFrames = 20;

    /// <summary>Pixels times glyph copies drawn into the atlas a frame (about a large title with a 16-copy outline and its shadow).</summary>
    public const long FrameBudget = 3_000_000;

    private readonly record struct Key(
        string Text, float FontSize, bool Bold, float R, float G, float B, float Outline, EngineColor OutlineColor,
        Vector2 Shadow, EngineColor ShadowColor, float Spacing, bool Wrap, TextAnchor Align, RectF Rect, SpriteSheet? Sheet);

    private sealed class Entry
    {
        public Key Key;
        public float Ppu;           // pixel density the picture was made at; 0 while it has none
        public float Wanted;        // density it should be made at next
        public bool Queued;
        public float SeenStep;      // density it was last drawn at
        public int SeenFrames;      // frames since that changed
        public RectF Bounds;
        public AtlasPacker.Slot Slot;
        public int LastUsed;
        public int LastShown = -2;  // last frame it was asked for while it had no picture
    }

    private readonly TextDrawer drawer;
    private readonly AtlasPacker packer = new(AtlasSize);
    // Made with room for a few hundred pictures (every value a counter shows is one), so drawing allocates nothing.
    private const int Room = 512;
    private readonly Dictionary<Key, Entry> entries = new(Room);
    private readonly List<Entry> pool = new(Room);
    private readonly List<(Entry Entry, TextLabel Label, RectF Rect)> queue = new(64);
    private readonly List<Key> evict = new(Room);
    private RenderTexture2D atlas;
    private int frame;

    /// <summary>Takes over an atlas made beforehand (see <see cref="CreateAtlas"/>), or makes its own when first needed.</summary>
    public TextCache(TextDrawer drawer, RenderTexture2D atlas)
    {
        this.drawer = drawer;
        this.atlas = atlas;
        for (int i = 0; i < Room; i++) pool.Add(new Entry());
    }

    /// <summary>Quads drawn from the atlas since the counter was last read (for measurements).</summary>
    public int Blits { get; private set; }

    /// <summary>Pictures made in the atlas so far (for measurements and tests).</summary>
    public int Rendered { get; private set; }

    /// <summary>Whether the atlas exists (it is made between frames, as making it takes a while).</summary>
    public bool HasAtlas => atlas.Id != 0;

    public void MakeAtlas()
    {
        if (atlas.Id == 0) atlas = CreateAtlas();
    }

    /// <summary>An empty atlas (it needs no fonts, so it is made in the first frames, before they are ready).</summary>
    public static unsafe RenderTexture2D CreateAtlas()
    {
        // Colour only: labels are drawn flat, and a depth buffer of this size would take 16 MB.
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture = Rlgl.LoadTexture(null, AtlasSize, AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var atlas = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = texture, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Raylib.UnloadRenderTexture(atlas);
            return Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
        }
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(atlas);
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return atlas;
    }

    public uint AtlasId => atlas.Texture.Id;

    public RenderTexture2D Atlas => atlas;

    /// <summary>Between frames: draws one pixel of a texture into the atlas and wipes it, so a software GL builds that blend's code now (with <paramref name="glyphs"/>, through <see cref="GlyphShader"/>).</summary>
    public static void WarmUpRendering(RenderTexture2D atlas, uint glyphTexture, bool glyphs = false)
    {
        if (atlas.Id == 0) return;
        var shader = glyphs ? GlyphShader.Get() : null;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(atlas);
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(AtlasSize - 1, 0, 1, 1);
        if (shader is { } s) Raylib.BeginShaderMode(s);
        Batch.BeginQuads(glyphTexture, 4);
        Rlgl.Color4ub(255, 255, 255, 1);
        float p = AtlasSize - 1;
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p, p);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(p, p + 1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(p + 1f, p + 1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(p + 1f, p);
        Batch.End();
        if (shader is not null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        Rlgl.SetTexture(0);
        Batch.ResetCount();
        UIRenderer.BlendReset();
    }

    // Made at the next quarter-octave of pixel density, so small scale changes keep the picture.
    private static float Step(float pixelsPerUnit) =>
        MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1e-3f)) * 4f) / 4f);

    private static Key KeyOf(TextLabel label, RectF rect)
    {
        var lc = label.Color;
        return new Key(label.Text, label.FontSize, label.Bold, lc.R, lc.G, lc.B, label.OutlineWidth, label.OutlineColor,
            label.ShadowOffset, label.ShadowColor, label.LetterSpacing, label.WordWrap, label.Alignment, rect, label.SpriteSheet);
    }

    private Entry EntryFor(in Key key)
    {
        if (entries.TryGetValue(key, out var e)) return e;
        if (pool.Count > 0)
        {
            e = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else e = new Entry();
        e.Key = key;
        e.Ppu = 0f;
        e.Wanted = 0f;
        e.Queued = false;
        e.SeenStep = 0f;
        e.SeenFrames = 0;
        e.LastUsed = frame;
        e.LastShown = -2;
        entries[key] = e;
        return e;
    }

    /// <summary>A picture drawn at this density shows this label well (scaled down, or up a little while it settles).</summary>
    private static bool Usable(Entry e, float step) => e.Ppu > 0f && step <= e.Ppu * 1.5f;

    /// <summary>
    /// A label the coming UI pass shows at this density: queued for the atlas unless its picture
    /// is there at a density that does, the label shows for the first time, or it is still
    /// smaller than at the canvas's own density (<paramref name="restPixelsPerUnit"/>, the size it
    /// rests at once an entrance is over). One drawn at another size for a while is made again at that size.
    /// </summary>
    public void Request(TextLabel label, RectF rect, float pixelsPerUnit, float restPixelsPerUnit)
    {
        if (label.FontSize <= 0f || label.Text.Length == 0 || atlas.Id == 0) return;
        var e = EntryFor(KeyOf(label, rect));
        e.LastUsed = frame;
        float step = Step(pixelsPerUnit);
        if (e.Ppu > 0f)
        {
            if (step == e.SeenStep) e.SeenFrames++;
            else
            {
                e.SeenStep = step;
                e.SeenFrames = 0;
            }
            // Scaled while it grows or shrinks; made again once it has come to rest at another size.
            if (e.Ppu == step || (Usable(e, step) && e.SeenFrames < SteadyFrames)) return;
        }
        else
        {
            // Shown for the first time (a new screen brings many at once): drawn as it is in this
            // frame and made from the next, or between frames. Still growing in (a pop-in starts
            // at about half size): drawn as it is, which is cheaper than making it at its resting
            // size; that is done between frames.
            bool shownBefore = e.LastShown == frame - 1;
            e.LastShown = frame;
            if (!shownBefore || step < Step(restPixelsPerUnit)) return;
        }
        Queue(e, label, rect, step);
    }

    /// <summary>
    /// A label of a screen not shown yet (a panel, a popup, the next scene's HUD): queued for the
    /// atlas at the canvas's own density unless its picture is there. Keeps its picture from
    /// being given up while the label exists.
    /// </summary>
    public void Prepare(TextLabel label, RectF rect, float restPixelsPerUnit)
    {
        if (label.FontSize <= 0f || label.Text.Length == 0 || atlas.Id == 0) return;
        var e = EntryFor(KeyOf(label, rect));
        e.LastUsed = frame;
        if (e.Ppu == 0f) Queue(e, label, rect, Step(restPixelsPerUnit));
    }

    private void Queue(Entry e, TextLabel label, RectF rect, float step)
    {
        if (e.Queued)
        {
            e.Wanted = MathF.Max(e.Wanted, step);
            return;
        }
        e.Queued = true;
        e.Wanted = step;
        queue.Add((e, label, rect));
    }

    /// <summary>
    /// Makes the queued pictures in the atlas, in the order asked, until the budget is spent (at
    /// least one a call); the rest are asked for again by the next pass. Outside any element's
    /// matrix: it switches framebuffers.
    /// </summary>
    public void RenderRequested(long budget)
    {
        if (queue.Count == 0) return;
        if (atlas.Id == 0)
        {
            foreach (var (e, _, _) in queue) e.Queued = false;
            queue.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        bool open = false;
        long spent = 0;
        foreach (var (e, label, rect) in queue)
        {
            e.Queued = false;
            if (spent >= budget) continue;
            // Gone or changed since it was asked for (the hook of a behaviour between the two).
            if (!label.IsAlive || !entries.ContainsKey(e.Key) || !KeyOf(label, rect).Equals(e.Key)) continue;
            if (!open)
            {
                Raylib.BeginTextureMode(atlas);
                // Colour blends as usual, coverage adds up: the atlas ends up premultiplied.
                Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                Batch.BlendChanged();
                open = true;
            }
            spent += Render(label, rect, e);
        }
        queue.Clear();
        if (open)
        {
            Raylib.EndBlendMode();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
            Batch.BlendChanged();
            UIRenderer.BlendReset();
        }
    }

    private long Render(TextLabel label, RectF rect, Entry e)
    {
        float ppu = e.Wanted;
        RectF bounds = drawer.Bounds(label, rect);
        int w = (int)MathF.Ceiling(bounds.Width * ppu), h = (int)MathF.Ceiling(bounds.Height * ppu);
        if (w <= 0 || h <= 0 || w + Padding > AtlasSize || h + Padding > AtlasSize) return 0;
        if (e.Ppu > 0f)
        {
            packer.Free(e.Slot);
            e.Ppu = 0f;
        }
        if (!Allocate(w + Padding, h + Padding, out var slot)) return 0;

        // The slot in GL's terms (rows from the bottom) for the scissor; drawn in raylib's (rows from the top).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(slot.X, AtlasSize - slot.Y - slot.Height, slot.Width, slot.Height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(slot.X, slot.Y, 0f);
        Rlgl.Scalef(ppu, ppu, 1f);
        Rlgl.Translatef(-bounds.X, -bounds.Y, 0f);
        var c = label.Color;
        drawer.Draw(label, rect, new EngineColor(c.R, c.G, c.B, 1f), ppu);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();

        e.Bounds = bounds;
        e.Slot = slot;
        e.Ppu = ppu;
        Rendered++;
        return Cost(label, w, h);
    }

    /// <summary>About what drawing a label costs: its pixels times the glyph copies its outline and shadow take.</summary>
    private static long Cost(TextLabel label, int w, int h)
    {
        int copies = 1;
        if (label.OutlineWidth > 0f && label.OutlineColor.A > 0f) copies += 16;
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f) copies += copies > 1 ? 16 : 1;
        return (long)w * h * copies;
    }

    private bool Allocate(int w, int h, out AtlasPacker.Slot slot)
    {
        if (packer.TryAllocate(w, h, out slot)) return true;
        // Full: the pictures unused longest make room, then (rows too ragged) the whole atlas starts again.
        while (EvictOldest())
            if (packer.TryAllocate(w, h, out slot)) return true;
        foreach (var e in entries.Values) e.Ppu = 0f;
        packer.Clear();
        return packer.TryAllocate(w, h, out slot);
    }

    private bool EvictOldest()
    {
        Entry? oldest = null;
        foreach (var e in entries.Values)
            if (e.Ppu > 0f && e.LastUsed < frame && (oldest is null || e.LastUsed < oldest.LastUsed)) oldest = e;
        if (oldest is null) return false;
        packer.Free(oldest.Slot);
        oldest.Ppu = 0f;
        return true;
    }

    /// <summary>Draws a label in the current element space: from the atlas when its picture is there, else glyph by glyph.</summary>
    public void Draw(TextLabel label, RectF rect, EngineColor color, float pixelsPerUnit)
    {
        if (color.A <= 0f || label.FontSize <= 0f || label.Text.Length == 0) return;
        if (atlas.Id != 0 && entries.TryGetValue(KeyOf(label, rect), out var e) && Usable(e, Step(pixelsPerUnit)))
        {
            e.LastUsed = frame;
            Blit(e, color, label.Color.A);
            return;
        }
        UIRenderer.UseBlend(BlendMode.Alpha);
        drawer.Draw(label, rect, color, pixelsPerUnit);
    }

    /// <summary>The picture, tinted: the atlas holds premultiplied colour made at full opacity.</summary>
    private void Blit(Entry e, EngineColor color, float ownAlpha)
    {
        var b = e.Bounds;
        var s = e.Slot;
        float a = color.A;
        // The tint's colour on top of the label's own (already in the picture).
        float tr = ownAlpha > 0f && e.Key.R > 0f ? color.R / e.Key.R : 1f;
        float tg = ownAlpha > 0f && e.Key.G > 0f ? color.G / e.Key.G : 1f;
        float tb = ownAlpha > 0f && e.Key.B > 0f ? color.B / e.Key.B : 1f;
        UIRenderer.UseBlend(BlendMode.AlphaPremultiply);
        Batch.BeginQuads(atlas.Texture.Id, 4);
        Rlgl.Color4ub(Byte(MathF.Min(tr, 1f) * a), Byte(MathF.Min(tg, 1f) * a), Byte(MathF.Min(tb, 1f) * a), Byte(a));
        // The picture fills its slot less the padding; render textures are stored bottom-up.
        const float inv = 1f / AtlasSize;
        float u0 = s.X * inv, u1 = (s.X + s.Width - Padding) * inv;
        float v0 = 1f - s.Y * inv, v1 = 1f - (s.Y + s.Height - Padding) * inv;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(b.X, b.YMax);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(b.XMax, b.YMax);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(b.XMax, b.Y);
        Batch.End();
        Blits++;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>After the UI pass: pictures unused for a while give their room back.</summary>
    /// <summary>
    /// How a label would be drawn now (from which picture of the atlas, at which size, or glyph by
    /// glyph), as a number that changes whenever that does: a label that comes to rest is made
    /// again at its size a few frames later, and that must show.
    /// </summary>
    public int Rendition(TextLabel label, RectF rect, float pixelsPerUnit)
    {
        if (atlas.Id == 0 || !entries.TryGetValue(KeyOf(label, rect), out var e) || !Usable(e, Step(pixelsPerUnit))) return 0;
        return HashCode.Combine(e.Ppu, e.Slot, e.Bounds);
    }

    /// <summary>Where a label's pixels can go, in its local units (its lines may run past its rectangle).</summary>
    public RectF Bounds(TextLabel label, RectF rect) => drawer.Bounds(label, rect);

    public void EndFrame()
    {
        frame++;
        if (frame % 60 == 0) Evict();
    }

    private void Evict()
    {
        evict.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) evict.Add(key);
        foreach (var key in evict)
        {
            var e = entries[key];
            if (e.Ppu > 0f) packer.Free(e.Slot);
            entries.Remove(key);
            e.Key = default;
            pool.Add(e);
        }
    }

    public void Dispose()
    {
        if (atlas.Id != 0) Raylib.UnloadRenderTexture(atlas);
        atlas = default;
        entries.Clear();
        queue.Clear();
    }
}
