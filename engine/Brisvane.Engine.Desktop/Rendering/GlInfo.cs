using Brisvane.Engine.Desktop.Platform;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What the GL says it is (the drawing library does not pass it on): asked of the system's
/// OpenGL library through the platform seam, like <see cref="GlDepth"/>. Null where that cannot
/// be found.
/// </summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name (a GPU's, or "llvmpipe (LLVM ...)" for the software GL); asked with a current context.</summary>
    public static string? Renderer() => OpenGl.GetString(GlRenderer);
}
