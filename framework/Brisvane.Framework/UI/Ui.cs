/*
 * Assembles UI pieces in layers: `Element` and `Fill` create and place an object, `Box` and
 * `Label` add a graphic component to an object, and `Button` and `Bar` combine these into a
 * control. The kit keeps no state between calls. Inner measures of buttons and bars derive from
 * the height passed in, so they scale with it. Decorative parts switch off `RaycastTarget`, which
 * leaves a button's background as the graphic for the pointer.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// The UI kit: builders for elements, boxes, labels, buttons and bars. Every element is a UI object
/// placed by anchors in its parent; the caller wires what a button does.
/// </summary>
public static partial class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A UI object anchored at a point of its parent, with a pivot, position and size.</summary>
    public static SceneObject Element(World w, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = w.CreateUIObject(name, parent);
        // One anchor serves as both corners, so the element keeps its own size instead of
        // stretching with the parent.
        o.RectTransform!.Layout(anchor, anchor, pivot, position, size);
        return o;
    }

    /// <summary>
    /// With the centre pivot, `position` places the element's middle relative to the anchor.
    /// </summary>
    public static SceneObject Element(World w, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(w, parent, name, anchor, Center, position, size);

    /// <summary>A UI object covering its parent.</summary>
    public static SceneObject Fill(World w, Transform parent, string name)
    {
        var o = w.CreateUIObject(name, parent);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>
    /// `RaycastTarget` keeps the component's default here; callers wanting a purely visual box turn
    /// it off on the returned image, as `Bar` does.
    /// </summary>
    public static Image Box(SceneObject o, Color color, float corner = 0f, Sprite? sprite = null)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.Sprite = sprite;
        return img;
    }

    public static Image Box(World w, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float corner = 0f, Sprite? sprite = null) => Box(Element(w, parent, name, anchor, position, size), color, corner, sprite);

    public static TextLabel Label(SceneObject o, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = true, float outline = 0f)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        label.RaycastTarget = false;
        // An outline of zero or less leaves the component's own outline settings untouched, while
        // the shadow below is set regardless.
        if (outline > 0f)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = new Color(0.08f, 0.1f, 0.2f, 0.9f);
        }
        label.ShadowOffset = new Vector2(0f, -4f);
        label.ShadowColor = new Color(0f, 0f, 0.1f, 0.35f);
        return label;
    }

    public static TextLabel Label(World w, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, float outline = 0f) =>
        Label(Element(w, parent, name, anchor, position, size), text, fontSize, color, align, bold, outline);

    /// <summary>A rounded button with a label; the caller wires <see cref="Button.OnClick"/>.</summary>
    public static Button Button(World w, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Color color, Color textColor, Sprite? icon = null)
    {
        var o = Element(w, parent, name, anchor, position, size);
        // Half the height as corner radius gives round ends: a button 100 high gets a radius of
        // 50.
        var bg = Box(o, color, size.Y * 0.5f);
        bg.ShadowOffset = new Vector2(0f, -10f);
        bg.ShadowColor = new Color(0f, 0f, 0.15f, 0.35f);
        bg.GradientBottom = Darker(color, 0.82f);
        bg.OutlineWidth = 5f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = bg;
        float textX = 0f;
        if (icon is not null)
        {
            float s = size.Y * 0.5f;
            // For a height of 100, the icon is 50 square and centred 62 from the left edge, so it
            // spans 37 to 87. The label then moves 22 right to make room.
            Box(w, o.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 0f), new Vector2(s, s), textColor, 0f, icon).RaycastTarget = false;
            textX = size.Y * 0.22f;
        }
        Label(w, o.Transform, "Label", Center, new Vector2(textX, 2f), size, text, size.Y * 0.42f, textColor, TextAnchor.MiddleCenter, true, 0f);
        return button;
    }

    /// <summary>A horizontal bar: a rounded track, a fill that follows the slider value, optional handle.</summary>
    public static Slider Bar(World w, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color track, Color fill,
        Sprite? handleSprite = null, Color? handleColor = null)
    {
        var o = Element(w, parent, name, anchor, position, size);
        var bg = Box(o, track, size.Y * 0.5f);
        bg.OutlineWidth = 4f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        bg.RaycastTarget = false;
        var area = w.CreateUIObject("Fill Area", o.Transform);
        // The inset sits on this parent because the slider drives the rectangle of the fill
        // itself.
        area.RectTransform!.Stretch(6f, 6f, 6f, 6f);
        var fillObj = w.CreateUIObject("Fill", area.Transform);
        // The 12 is the 6 inset taken twice, so change them together: a bar 60 high has a fill 48
        // high with radius 24.
        var fi = Box(fillObj, fill, (size.Y - 12f) * 0.5f);
        fi.GradientBottom = Darker(fill, 0.8f);
        fi.RaycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fillObj.RectTransform;
        // Without a sprite no handle is built and `handleColor` is ignored.
        if (handleSprite is not null)
        {
            var handleArea = w.CreateUIObject("Handle Area", o.Transform);
            handleArea.RectTransform!.Stretch(6f, 0f, 6f, 0f);
            var handle = w.CreateUIObject("Handle", handleArea.Transform);
            handle.RectTransform!.SetSize(size.Y * 1.9f, 0f);
            var hi = Box(handle, handleColor ?? Color.White, size.Y, handleSprite);
            hi.PreserveAspect = true;
            hi.RaycastTarget = false;
            slider.HandleRect = handle.RectTransform;
        }
        return slider;
    }

    /// <summary>
    /// `k` is the share of each channel kept, so a smaller value is darker: 0.5 at 0.8 gives 0.4.
    /// Alpha is unchanged.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Here `k` is the share of the way to white, so a larger value is lighter: 0.5 at 0.2 gives
    /// 0.6.
    /// </summary>
    public static Color Lighter(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
}
