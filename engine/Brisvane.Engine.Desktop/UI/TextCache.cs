using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Keeps each steady text label drawn in a texture of its own, so a label with an outline and a
/// shadow (dozens of glyph copies) costs one quad per frame. A label is drawn directly while it
/// changes (a counter ticking, a size tween) and cached once it has held still for a frame; a
/// gentle scale pulse stays cached, as the texture is made at the next size step up.
/// </summary>
internal sealed class TextCache : IDisposable
{
    private const int MaxTextureSize = 2048;
    private const int EvictAfterFrames = 120;
    private const int MaxRenderedPerFrame = 4;

    private readonly record struct Key(
        string Text, float FontSize, bool Bold, float R, float G, float B, float Outline, EngineColor OutlineColor,
        Vector2 Shadow, EngineColor ShadowColor, float Spacing, bool Wrap, TextAnchor Align, RectF Rect,
        float PixelsPerUnit, SpriteSheet? Sheet);

    private sealed class Entry
    {
        public Key Key;
        public bool HasKey;
        public int StableFrames;
        public RenderTexture2D Target;
        public bool Rendered;
        public Key RenderedKey;
        public RectF Bounds;
        public int LastUsed;
    }

    private readonly TextDrawer drawer;
    private readonly Dictionary<TextLabel, Entry> entries = new();
    private readonly List<(TextLabel Label, RectF Rect)> pending = new();
    private readonly List<TextLabel> evict = new();
    private int frame;

    public TextCache(TextDrawer drawer) => this.drawer = drawer;

    /// <summary>Draws a label in the current element space; directly or from its texture.</summary>
    public void Draw(TextLabel label, RectF rect, EngineColor color, float pixelsPerUnit)
    {
        if (color.A <= 0f || label.FontSize <= 0f) return;
        // Cached at the next quarter-octave of pixel density, so small scale changes keep the texture.
        float step = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1e-3f)) * 4f) / 4f);
        var lc = label.Color;
        var key = new Key(label.Text, label.FontSize, label.Bold, lc.R, lc.G, lc.B, label.OutlineWidth, label.OutlineColor,
            label.ShadowOffset, label.ShadowColor, label.LetterSpacing, label.WordWrap, label.Alignment, rect,
            step, label.SpriteSheet);

        if (!entries.TryGetValue(label, out var e))
        {
            e = new Entry();
            entries[label] = e;
        }
        e.LastUsed = frame;
        if (!e.HasKey || !e.Key.Equals(key))
        {
            e.Key = key;
            e.HasKey = true;
            e.StableFrames = 0;
        }
        else e.StableFrames++;

        if (e.Rendered && e.RenderedKey.Equals(key))
        {
            Blit(e, color, label.Color.A);
            return;
        }
        drawer.Draw(label, rect, color, pixelsPerUnit);
        if (e.StableFrames >= 1) pending.Add((label, rect));
    }

    /// <summary>The cached picture, tinted: the texture holds premultiplied colour made at full opacity.</summary>
    private static void Blit(Entry e, EngineColor color, float ownAlpha)
    {
        var b = e.Bounds;
        float a = color.A;
        // The tint's colour on top of the label's own (already in the texture).
        float tr = ownAlpha > 0f && e.Key.R > 0f ? color.R / e.Key.R : 1f;
        float tg = ownAlpha > 0f && e.Key.G > 0f ? color.G / e.Key.G : 1f;
        float tb = ownAlpha > 0f && e.Key.B > 0f ? color.B / e.Key.B : 1f;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Batch.BlendChanged();
        Batch.BeginQuads(e.Target.Texture.Id, 4);
        Rlgl.Color4ub(Byte(MathF.Min(tr, 1f) * a), Byte(MathF.Min(tg, 1f) * a), Byte(MathF.Min(tb, 1f) * a), Byte(a));
        // Render textures are stored bottom-up.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(b.X, b.YMax);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(b.XMax, b.YMax);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(b.XMax, b.Y);
        Batch.End();
        Raylib.EndBlendMode();
        Batch.BlendChanged();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Draws the labels that held still into their textures (outside the UI pass: it switches framebuffers).</summary>
    public void RenderPending()
    {
        frame++;
        if (pending.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // A few a frame: each switches framebuffers, and a new screen brings dozens at once.
            // The rest are drawn directly meanwhile and come back to the list next frame.
            int rendered = 0;
            foreach (var (label, rect) in pending)
            {
                if (!entries.TryGetValue(label, out var e) || !label.IsAlive) continue;
                Render(label, rect, e);
                if (++rendered >= MaxRenderedPerFrame) break;
            }
            pending.Clear();
        }
        if (frame % 60 == 0) Evict();
    }

    private void Render(TextLabel label, RectF rect, Entry e)
    {
        float ppu = e.Key.PixelsPerUnit;
        RectF bounds = drawer.Bounds(label, rect);
        int w = (int)MathF.Ceiling(bounds.Width * ppu), h = (int)MathF.Ceiling(bounds.Height * ppu);
        if (w <= 0 || h <= 0 || w > MaxTextureSize || h > MaxTextureSize) return;
        if (!e.Rendered || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
            e.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(e.Target);
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual, coverage adds up: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Scalef(ppu, ppu, 1f);
        Rlgl.Translatef(-bounds.X, -bounds.Y, 0f);
        var c = label.Color;
        drawer.Draw(label, rect, new EngineColor(c.R, c.G, c.B, 1f), ppu);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        e.Bounds = bounds;
        e.Rendered = true;
        e.RenderedKey = e.Key;
    }

    private void Evict()
    {
        evict.Clear();
        foreach (var (label, e) in entries)
            if (!label.IsAlive || frame - e.LastUsed > EvictAfterFrames) evict.Add(label);
        foreach (var label in evict)
        {
            var e = entries[label];
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
            entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
