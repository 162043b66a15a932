namespace Brisvane.Engine;

/// <summary>
/// The logical screen in pixels (origin bottom-left). The window shows it scaled to fit, so
/// every pixel figure of a game feels the same at any window size.
/// </summary>
public sealed class Screen
{
    internal Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
