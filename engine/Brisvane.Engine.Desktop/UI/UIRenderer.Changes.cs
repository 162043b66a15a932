using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

// What changed: each shown image and label described by a hash of what its pixels depend on
// and the window pixels it can reach, for the frame's changes.
internal sealed partial class UIRenderer
{
    /// <summary>
    /// Describes what <see cref="DrawCanvases"/> would draw, for <see cref="FrameChanges"/>: each
    /// shown image and label with a hash of what its pixels depend on and the window pixels it can reach.
    /// </summary>
    public void Describe(World world, Letterbox letterbox, FrameChanges changes)
    {
        box = letterbox;
        var canvases = world.Rendering.Canvases;
        ulong g = FrameChanges.Hash.Start;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            g = FrameChanges.Hash.AddRef(g, canvas);
            g = FrameChanges.Hash.Add(g, canvas.IsActiveAndEnabled);
        }
        changes.Global(g);
        describing = changes;
        pressK = 1f;
        pressAt = Vector2.Zero;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].SceneObject, EngineColor.White, root: true, Pass.Describe);
        describing = null;
    }

    private void DescribeElement(RectTransform rt, Vector3 scale, Image? image, TextLabel? label, EngineColor tint)
    {
        ulong h = FrameChanges.Hash.Start;
        h = FrameChanges.Hash.Add(h, rt.Position);
        h = FrameChanges.Hash.Add(h, rt.Rotation);
        h = FrameChanges.Hash.Add(h, scale);
        var local = LocalRect(rt);
        h = FrameChanges.Hash.Add(h, new Vector4(local.X, local.Y, local.Width, local.Height));
        h = FrameChanges.Hash.Add(h, tint);
        h = FrameChanges.Hash.Add(h, new Vector3(pressAt, pressK));
        if (image is not null && image.IsActiveAndEnabled)
        {
            h = FrameChanges.Hash.Add(h, image.Color);
            var sprite = image.Sprite;
            h = FrameChanges.Hash.AddRef(h, sprite);
            if (sprite is not null) h = FrameChanges.Hash.Add(h, sprite.Texture.Version);
            h = FrameChanges.Hash.Add(h, image.PreserveAspect);
            h = FrameChanges.Hash.Add(h, new Vector2(image.CornerRadius, image.OutlineWidth));
            h = FrameChanges.Hash.Add(h, image.OutlineColor);
            h = FrameChanges.Hash.Add(h, image.ShadowOffset);
            h = FrameChanges.Hash.Add(h, image.ShadowColor);
            h = FrameChanges.Hash.Add(h, image.GradientBottom.HasValue);
            if (image.GradientBottom is { } gb) h = FrameChanges.Hash.Add(h, gb);
        }
        else h = FrameChanges.Hash.Add(h, false);
        if (label is not null && label.IsActiveAndEnabled)
        {
            h = FrameChanges.Hash.Add(h, label.Text);
            h = FrameChanges.Hash.Add(h, label.Color);
            h = FrameChanges.Hash.Add(h, new Vector3(label.FontSize, label.OutlineWidth, label.LetterSpacing));
            h = FrameChanges.Hash.Add(h, (int)label.Alignment);
            h = FrameChanges.Hash.AddRef(h, label.SpriteSheet);
            h = FrameChanges.Hash.Add(h, label.Bold);
            h = FrameChanges.Hash.Add(h, label.WordWrap);
            h = FrameChanges.Hash.Add(h, label.OutlineColor);
            h = FrameChanges.Hash.Add(h, label.ShadowOffset);
            h = FrameChanges.Hash.Add(h, label.ShadowColor);
            h = FrameChanges.Hash.Add(h, Texts.Rendition(label, local, PixelsPerUnit(scale)));
        }
        else h = FrameChanges.Hash.Add(h, false);
        describing!.Add(rt, h, WindowBounds(rt, scale, image, label), scene: false);
    }

    /// <summary>
    /// The window pixels (left, top, right, bottom) an element can touch: its rectangle as
    /// BeginElement and the pressed buttons above it place it, with its drop shadow, and for a
    /// label the lines that run past its rectangle, outlines and shadows.
    /// </summary>
    private Vector4 WindowBounds(RectTransform rt, Vector3 scale, Image? image, TextLabel? label)
    {
        var local = LocalRect(rt);
        float margin = 2f / PixelsPerUnit(scale);
        if (image is not null && image.IsActiveAndEnabled) margin += image.ShadowOffset.Length() * 2f;
        if (label is not null && label.IsActiveAndEnabled)
        {
            var b = Texts.Bounds(label, local);
            float lx = MathF.Min(local.X, b.X), ly = MathF.Min(local.Y, b.Y);
            local = new RectF(lx, ly, MathF.Max(local.XMax, b.XMax) - lx, MathF.Max(local.YMax, b.YMax) - ly);
        }
        Vector3 p = rt.Position;
        Vector2 w = box.LogicalToWindow(new Vector2(p.X, p.Y));
        Vector3 xAxis = Vector3.Transform(Vector3.UnitX, rt.Rotation);
        float angle = -MathF.Atan2(xAxis.Y, xAxis.X);
        if (MathF.Abs(angle * MathUtil.Rad2Deg) <= 0.01f) angle = 0f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float sx = scale.X * box.Scale, sy = scale.Y * box.Scale;
        float x0 = local.X - margin, x1 = local.XMax + margin;
        float y0 = local.Y - margin, y1 = local.YMax + margin;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int c = 0; c < 4; c++)
        {
            float lx = (c & 1) == 0 ? x0 : x1, ly = (c & 2) == 0 ? y0 : y1;
            lx *= sx;
            ly *= sy;
            var corner = pressAt + pressK * (w + new Vector2(lx * cos - ly * sin, lx * sin + ly * cos));
            lo = Vector2.Min(lo, corner);
            hi = Vector2.Max(hi, corner);
        }
        return new Vector4(lo.X - 2f, lo.Y - 2f, hi.X + 2f, hi.Y + 2f);
    }
}
