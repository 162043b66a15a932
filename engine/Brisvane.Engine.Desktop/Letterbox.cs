using System.Numerics;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Where the logical screen sits in the window: scaled to fit, centred, with bars on the sides
/// (or top and bottom) when the window's shape differs. Window pixels run from the top-left, y
/// down; logical pixels from the bottom-left, y up.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        LogicalWidth = MathF.Max(1f, logicalWidth);
        LogicalHeight = MathF.Max(1f, logicalHeight);
        Scale = MathF.Max(1e-4f, MathF.Min(windowWidth / LogicalWidth, windowHeight / LogicalHeight));
        Width = LogicalWidth * Scale;
        Height = LogicalHeight * Scale;
        X = (windowWidth - Width) * 0.5f;
        Y = (windowHeight - Height) * 0.5f;
    }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the shown screen in the window.</summary>
    public float X { get; }

    /// <summary>Top edge of the shown screen in the window.</summary>
    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float LogicalWidth { get; }

    public float LogicalHeight { get; }

    /// <summary>A window pixel (top-left origin) as a logical screen point (bottom-left origin).</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - X) / Scale, LogicalHeight - (window.Y - Y) / Scale);

    /// <summary>A logical screen point (bottom-left origin) as a window pixel (top-left origin).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(X + logical.X * Scale, Y + (LogicalHeight - logical.Y) * Scale);
}
