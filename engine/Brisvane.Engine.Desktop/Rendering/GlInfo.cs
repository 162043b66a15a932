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
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            try
            {
                if (NativeLibrary.TryLoad(name, out nint lib) && NativeLibrary.TryGetExport(lib, "glGetString", out nint f))
                {
                    byte* text = ((delegate* unmanaged<uint, byte*>)f)(GlRenderer);
                    return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
                }
            }
            catch (Exception ex) when (ex is BadImageFormatException or DllNotFoundException)
            {
            }
        }
        return null;
    }
}
