using System.Numerics;

namespace Brisvane.Engine;

/// <summary>A UI rectangle filled with a sprite or a plain colour, optionally with round corners, an outline and a soft shadow.</summary>
public sealed class Image : Graphic
{
    [Authored(Optional = true)] public Sprite? sprite;
    [Authored] public bool preserveAspect;
    [Authored] public float cornerRadius;
    [Authored] public float outlineWidth;
    [Authored] public Color outlineColor = Color.Black;
    [Authored] public Vector2 shadowOffset;
    [Authored] public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    [Authored] public Color? gradientBottom;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Radius of the corners, in the element's units.</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = value; }

    public float OutlineWidth { get => outlineWidth; set => outlineWidth = value; }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Drop shadow offset (zero: no shadow).</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }

    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }

    /// <summary>When set, the fill fades from the colour at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get => gradientBottom; set => gradientBottom = value; }
}
