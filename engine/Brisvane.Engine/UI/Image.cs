using System.Numerics;

namespace Brisvane.Engine;

/// <summary>A UI rectangle filled with a sprite or a plain colour, optionally with round corners, an outline and a soft shadow.</summary>
public sealed class Image : Graphic
{
    [Authored(Optional = true)] private Sprite? sprite;
    [Authored] private bool preserveAspect;
    [Authored] private float cornerRadius;
    [Authored] private float outlineWidth;
    [Authored] private Color outlineColor = Color.Black;
    [Authored] private Vector2 shadowOffset;
    [Authored] private Color shadowColor = new(0f, 0f, 0f, 0.35f);
    [Authored] private Color? gradientBottom;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Radius of the corners, in the element's units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(CornerRadius))) cornerRadius = value;
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(OutlineWidth))) outlineWidth = value;
        }
    }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Drop shadow offset (zero: no shadow).</summary>
    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(ShadowOffset))) shadowOffset = value;
        }
    }

    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }

    /// <summary>When set, the fill fades from the colour at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get => gradientBottom; set => gradientBottom = value; }
}
