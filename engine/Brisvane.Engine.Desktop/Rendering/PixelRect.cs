namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>A rectangle of framebuffer pixels, as GL counts them (from the bottom-left).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
