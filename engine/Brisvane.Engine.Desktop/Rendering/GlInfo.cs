using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What the GL says it is (the drawing library does not pass it on): taken straight from the
/// system's OpenGL library, like <see cref="GlDepth"/>. Null where that cannot be found.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name (a GPU's, or "llvmpipe (LLVM ...)" for the software GL); asked with a current context.</summary>
    public static string? Renderer()
    {
        // The raw entry point comes from the platform seam, where every native lookup of the host lives.
        var getString = (delegate* unmanaged<uint, byte*>)Platform.Platforms.Current.GlFunction("glGetString");
        if (getString == null) return null;
        byte* text = getString(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
