namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The depth comparison, which the drawing library does not expose: taken straight from the
/// system's OpenGL library. Where that cannot be found, <see cref="Available"/> is false and
/// callers draw without it.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint Less = 0x0201, LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, void> depthFunc = Load();

    public static bool Available => depthFunc != null;

    /// <summary>Only what is nearer than what is there passes (a surface drawn again where it already is is skipped).</summary>
    public static void Strict()
    {
        if (depthFunc != null) depthFunc(Less);
    }

    /// <summary>The drawing library's own comparison: nearer or at the same depth passes.</summary>
    public static void Default()
    {
        if (depthFunc != null) depthFunc(LessOrEqual);
    }

    // The raw entry point comes from the platform seam, where every native lookup of the host lives.
    private static delegate* unmanaged<uint, void> Load() => (delegate* unmanaged<uint, void>)Platform.Platforms.Current.GlFunction("glDepthFunc");
}
