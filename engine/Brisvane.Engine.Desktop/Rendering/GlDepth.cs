using Brisvane.Engine.Desktop.Platform;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The depth comparison, which the drawing library does not expose: set through the system's
/// OpenGL library, behind the platform seam. Where that cannot be found, <see cref="Available"/>
/// is false and callers draw without it.
/// </summary>
internal static class GlDepth
{
    private const uint Less = 0x0201, LessOrEqual = 0x0203;

    public static bool Available => OpenGl.HasDepthFunc;

    /// <summary>Only what is nearer than what is there passes (a surface drawn again where it already is is skipped).</summary>
    public static void Strict() => OpenGl.DepthFunc(Less);

    /// <summary>The drawing library's own comparison: nearer or at the same depth passes.</summary>
    public static void Default() => OpenGl.DepthFunc(LessOrEqual);
}
