using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Draws the canvases over the 3D scene, lowest sorting order first, each in hierarchy order
/// (parents before children, siblings in order): only active objects and enabled graphics, each
/// element with its world scale and rotation, pressed buttons smaller and tinted.
/// </summary>
internal sealed partial class UIRenderer : IDisposable
{
    private readonly GpuCache cache;
    private UIFont? regular;
    private UIFont? bold;
    private readonly UIShapes shapes = new();
    private TextCache? textCache;
    private readonly HashSet<object> reported = new();
    private Letterbox box;

    public UIRenderer(GpuCache cache)
    {
        this.cache = cache;
    }

    /// <summary>The rasterised typefaces have been taken (to draw text, or to upload between frames).</summary>
    public bool FontsTaken => regular is not null;

    public bool HasTrueTypeFont => Texts is not null && regular!.IsTrueType;

    private enum Pass
    {
        Request, // the labels this frame shows, put into the atlas before it is drawn from
        Draw,
        Prepare, // every label, shown or not
        Describe, // what would be drawn, for the changes since the last frame
    }

    /// <summary>Draws the canvases over the whole shown screen.</summary>
    public void Draw(World world, Letterbox letterbox)
    {
        Prepare(world, letterbox);
        DrawCanvases(world, letterbox, null);
    }

    /// <summary>
    /// Puts the labels this frame shows into the text atlas (drawn into the atlas, not the
    /// window; the window's framebuffer is bound afterwards). Runs every frame, drawn or not, so
    /// a label that came to rest is made again at its size.
    /// </summary>
    public void Prepare(World world, Letterbox letterbox)
    {
        box = letterbox;
        if (textCache is not { HasAtlas: true }) return;
        Rlgl.DrawRenderBatchActive();
        var canvases = world.Rendering.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].SceneObject, EngineColor.White, root: true, Pass.Request);
        textCache.RenderRequested(TextCache.FrameBudget);
    }

    /// <summary>Draws the canvases into the bound framebuffer, touching only the pixels within <paramref name="clip"/> (GL pixels) when one is given.</summary>
    public void DrawCanvases(World world, Letterbox letterbox, PixelRect? clip)
    {
        box = letterbox;
        this.clip = clip;
        Rlgl.DrawRenderBatchActive();
        Scissor();
        var canvases = world.Rendering.Canvases;
        Rlgl.DisableBackfaceCulling();
        BlendReset();
        pressK = 1f;
        pressAt = Vector2.Zero;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Walk(canvas.SceneObject, EngineColor.White, root: true, Pass.Draw);
        }
        shapes.EndBoxes();
        UseBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Scissor();
    }

    /// <summary>Ends a frame of the text cache (once a frame, however many times the canvases were drawn in it).</summary>
    public void EndFrame() => textCache?.EndFrame();

    private PixelRect? clip;

    private FrameChanges? describing;
    private float pressK = 1f; // pressed buttons shrink what they hold about their pivot: w' = pressAt + pressK * w
    private Vector2 pressAt;

    private int pressedAbove;

    /// <summary>Whether an element's rectangle, unturned, covers the whole shown screen (its edges are all off it).</summary>
    private bool CoversView(RectTransform rt, Vector3 scale)
    {
        Vector3 xAxis = Vector3.Transform(Vector3.UnitX, rt.Rotation);
        if (MathF.Abs(xAxis.Y) > 1e-4f || xAxis.X <= 0f || scale.X <= 0f || scale.Y <= 0f) return false;
        var local = LocalRect(rt);
        Vector3 p = rt.Position;
        Vector2 w = box.LogicalToWindow(new Vector2(p.X, p.Y));
        float sx = scale.X * box.Scale, sy = scale.Y * box.Scale;
        return w.X + local.X * sx <= box.X - 1f && w.X + local.XMax * sx >= box.X + box.Width + 1f
            && w.Y + local.Y * sy <= box.Y - 1f && w.Y + local.YMax * sy >= box.Y + box.Height + 1f;
    }

    /// <summary>Whether window pixels (left, top, right, bottom) reach into a region of GL pixels.</summary>
    private static bool Touches(Vector4 bounds, PixelRect region)
    {
        float top = Raylib.GetRenderHeight() - (region.Y + region.Height), bottom = Raylib.GetRenderHeight() - region.Y;
        return bounds.Z >= region.X && bounds.X <= region.X + region.Width && bounds.W >= top && bounds.Y <= bottom;
    }

    private void Scissor()
    {
        int renderH = Raylib.GetRenderHeight();
        int x = (int)MathF.Round(box.X), w = (int)MathF.Round(box.Width), h = (int)MathF.Round(box.Height);
        int y = renderH - (int)MathF.Round(box.Y) - h;
        if (clip is { } c)
        {
            int x1 = Math.Min(x + w, c.X + c.Width), y1 = Math.Min(y + h, c.Y + c.Height);
            x = Math.Max(x, c.X);
            y = Math.Max(y, c.Y);
            w = Math.Max(0, x1 - x);
            h = Math.Max(0, y1 - y);
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private static BlendMode blend = BlendMode.Alpha;

    /// <summary>
    /// Switches the blend only when it changes: labels from the atlas are premultiplied, shapes
    /// are not, and each switch makes the batch draw what it holds, so labels that follow one
    /// another share one draw.
    /// </summary>
    internal static void UseBlend(BlendMode mode)
    {
        if (blend == mode) return;
        Raylib.BeginBlendMode(mode);
        Batch.BlendChanged();
        blend = mode;
    }

    /// <summary>The blend is back at plain alpha (raylib's default) after someone else set it.</summary>
    internal static void BlendReset()
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        blend = BlendMode.Alpha;
    }

    private void Walk(SceneObject obj, EngineColor tint, bool root, Pass pass)
    {
        if (!obj.IsAlive || (pass != Pass.Prepare && !obj.ActiveInHierarchy)) return;
        var rt = obj.RectTransform;
        if (rt is null) return;

        Image? image = null;
        TextLabel? label = null;
        Button? button = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image im when image is null: image = im; break;
                case TextLabel tl when label is null: label = tl; break;
                case Button b when button is null: button = b; break;
                case Canvas c when !root && c.IsActiveAndEnabled: return; // a nested canvas draws in its own turn
            }
        }

        bool pressed = button is not null && button.IsPressed && button.IsActiveAndEnabled;
        float savedK = pressK;
        Vector2 savedAt = pressAt;
        if (pressed)
        {
            if (pass == Pass.Describe || (pass == Pass.Draw && clip is not null))
            {
                Vector3 p = rt.Position;
                Vector2 w = box.LogicalToWindow(new Vector2(p.X, p.Y));
                float k = button!.PressedScale;
                // Scaled about its own pivot, inside what its ancestors' presses already do.
                pressAt = pressAt + pressK * (w - k * w);
                pressK *= k;
            }
            if (pass == Pass.Draw)
            {
                pressedAbove++;
                // Shrink the button and everything on it about its pivot, and darken it.
                Vector3 p = rt.Position;
                Vector2 w = box.LogicalToWindow(new Vector2(p.X, p.Y));
                float k = button!.PressedScale;
                Rlgl.PushMatrix();
                Rlgl.Translatef(w.X, w.Y, 0f);
                Rlgl.Scalef(k, k, 1f);
                Rlgl.Translatef(-w.X, -w.Y, 0f);
            }
            tint *= button!.PressedTint;
        }

        if (pass == Pass.Prepare)
        {
            if (label is not null) Prepare(rt, label);
        }
        else if ((image is not null && image.IsActiveAndEnabled) || (label is not null && label.IsActiveAndEnabled))
        {
            try
            {
                Vector3 s = rt.LossyScale;
                if (MathF.Abs(s.X) > 1e-6f && MathF.Abs(s.Y) > 1e-6f)
                {
                    if (pass == Pass.Describe) DescribeElement(rt, s, image, label, tint);
                    else if (pass == Pass.Request)
                    {
                        if (label is not null && label.IsActiveAndEnabled && label.Color.A * tint.A > 0f)
                            textCache!.Request(label, LocalRect(rt), PixelsPerUnit(s), box.Scale);
                    }
                    else if (clip is { } c && !Touches(WindowBounds(rt, s, image, label), c))
                    {
                        // Outside the region drawn again: nothing of it would show.
                    }
                    else
                    {
                        BeginElement(rt, s, out float ppu);
                        var local = LocalRect(rt);
                        if (image is not null && image.IsActiveAndEnabled)
                        {
                            UseBlend(BlendMode.Alpha);
                            DrawImage(image, local, tint, ppu, pressedAbove == 0 && CoversView(rt, s));
                        }
                        if (label is not null && label.IsActiveAndEnabled)
                        {
                            shapes.EndBoxes();
                            Texts.Draw(label, local, label.Color * tint, ppu);
                        }
                        Rlgl.PopMatrix();
                    }
                }
            }
            catch (Exception ex)
            {
                if (reported.Add(obj)) Log.Exception(ex, obj);
            }
        }

        var children = rt.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, tint, root: false, pass);

        if (pressed && pass == Pass.Draw)
        {
            Rlgl.PopMatrix();
            pressedAbove--;
        }
        pressK = savedK;
        pressAt = savedAt;
    }

    private void Prepare(RectTransform rt, TextLabel label)
    {
        try
        {
            textCache!.Prepare(label, LocalRect(rt), box.Scale);
        }
        catch (Exception ex)
        {
            if (reported.Add(rt.SceneObject)) Log.Exception(ex, rt.SceneObject);
        }
    }

    /// <summary>An element's rectangle in its local units, y down.</summary>
    private static RectF LocalRect(RectTransform rt)
    {
        RectF r = rt.Rect;
        return new RectF(r.X, -(r.Y + r.Height), r.Width, r.Height);
    }

    private float PixelsPerUnit(Vector3 scale) => box.Scale * MathF.Max(MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-4f);

    /// <summary>Sets the matrix from an element's local units (y down, origin at its pivot) to window pixels.</summary>
    private void BeginElement(RectTransform rt, Vector3 scale, out float pixelsPerUnit)
    {
        Vector3 p = rt.Position;
        Vector2 w = box.LogicalToWindow(new Vector2(p.X, p.Y));
        Rlgl.PushMatrix();
        Rlgl.Translatef(w.X, w.Y, 0f);
        Vector3 xAxis = Vector3.Transform(Vector3.UnitX, rt.Rotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * MathUtil.Rad2Deg;
        // Counter-clockwise in the y-up world is clockwise in the y-down window.
        if (MathF.Abs(angle) > 0.01f) Rlgl.Rotatef(-angle, 0f, 0f, 1f);
        Rlgl.Scalef(scale.X * box.Scale, scale.Y * box.Scale, 1f);
        pixelsPerUnit = PixelsPerUnit(scale);
    }

    private void DrawImage(Image image, RectF rect, EngineColor tint, float ppu, bool coversView = false)
    {
        EngineColor color = image.Color * tint;
        if (color.A <= 0.002f) return;
        var sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect && sprite.Width > 0f && sprite.Height > 0f)
        {
            float aspect = sprite.Width / sprite.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            rect = new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        float radius = MathF.Max(0f, MathF.Min(image.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f));
        int seg = UIShapes.Segments(radius, ppu);
        float feather = 1f / ppu;
        uint white = cache.White.Id;

        if (image.ShadowOffset != Vector2.Zero && image.ShadowColor.A > 0f)
        {
            var sc = image.ShadowColor;
            sc = sc.WithAlpha(sc.A * color.A);
            var off = new Vector2(image.ShadowOffset.X, -image.ShadowOffset.Y);
            var shadowRect = new RectF(rect.X + off.X, rect.Y + off.Y, rect.Width, rect.Height);
            if (sprite is null)
            {
                // Solid over the rectangle inset by half the blur, fading over the blur round it.
                float blur = MathF.Max(off.Length() * 0.8f, 3f * feather);
                float half = MathF.Min(blur * 0.5f, MathF.Min(shadowRect.Width, shadowRect.Height) * 0.5f);
                var core = new RectF(shadowRect.X + half, shadowRect.Y + half, MathF.Max(0f, shadowRect.Width - 2 * half), MathF.Max(0f, shadowRect.Height - 2 * half));
                shapes.Box(core, MathF.Max(radius - half, 0f), blur, false, 0f, sc, sc, white);
            }
            else
            {
                // A picture casts its own silhouette.
                shapes.EndBoxes();
                shapes.Fill(shadowRect, radius, seg, sc, sc, cache.Get(sprite.Texture).Id, SpriteUV(sprite), 0f);
            }
        }

        EngineColor bottom = image.GradientBottom is { } g ? g * tint : color;
        bool outline = image.OutlineWidth > 0f && image.OutlineColor.A > 0f;
        uint tex = white;
        var uv = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        if (sprite is not null)
        {
            tex = cache.Get(sprite.Texture).Id;
            uv = SpriteUV(sprite);
        }
        if (sprite is null && coversView && radius <= 0f && !outline && image.ShadowOffset == Vector2.Zero) shapes.Plain(rect, color, bottom, white);
        else if (sprite is null) shapes.Box(rect, radius, feather, outline, 0f, color, bottom, white);
        else
        {
            shapes.EndBoxes();
            shapes.Fill(rect, radius, seg, color, bottom, tex, uv, outline ? 0f : feather);
        }
        if (outline)
        {
            var oc = image.OutlineColor;
            oc = oc.WithAlpha(oc.A * color.A);
            shapes.Box(rect, radius, feather, false, MathF.Min(image.OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f), oc, oc, white);
        }
    }

    private static Vector4 SpriteUV(Sprite sprite)
    {
        var t = sprite.Texture;
        var s = sprite.Rect;
        return new Vector4(s.X / t.Width, s.Y / t.Height, (s.X + s.Width) / t.Width, (s.Y + s.Height) / t.Height);
    }

    /// <summary>One pixel drawn with the shapes' shader, so a software GL builds its code during the boot scene.</summary>
    private void WarmUpShapes()
    {
        shapes.Load();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        BlendReset();
        shapes.Box(new RectF(0f, 0f, 2f, 2f), 0.5f, 1f, false, 0.5f, EngineColor.White, EngineColor.White, cache.White.Id);
        shapes.EndBoxes();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Batch.ResetCount();
    }

    public void Dispose()
    {
        GlyphShader.Unload();
        shapes.Unload();
        textCache?.Dispose();
        if (atlas.Id != 0) Raylib.UnloadRenderTexture(atlas);
        if (glyphStandIn.Id != 0) Raylib.UnloadTexture(glyphStandIn);
        bold?.Dispose();
        regular?.Dispose();
    }
}
