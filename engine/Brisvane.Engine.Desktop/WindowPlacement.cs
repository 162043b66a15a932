namespace Brisvane.Engine.Desktop;

/// <summary>The window's size (windowed) and whether it is fullscreen: what a game remembers between runs.</summary>
public sealed record WindowPlacement(int Width, int Height, bool Fullscreen)
{
    /// <summary>The largest window of the screen's portrait shape (9:16) that fits in the area given, never larger.</summary>
    public static (int Width, int Height) FitPortrait(int areaWidth, int areaHeight, float logicalWidth = 1080f, float logicalHeight = 1920f)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        float aspect = logicalWidth / logicalHeight;
        float h = MathF.Min(areaHeight, areaWidth / aspect);
        float w = h * aspect;
        return ((int)MathF.Floor(w), (int)MathF.Floor(h));
    }

    /// <summary>A remembered placement made to fit the monitor it opens on (a smaller monitor than last time).</summary>
    public WindowPlacement FittedTo(int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return this;
        if (Width <= areaWidth && Height <= areaHeight && Width >= 180 && Height >= 320) return this;
        var (w, h) = FitPortrait(areaWidth, areaHeight);
        return this with { Width = w, Height = h };
    }
}
