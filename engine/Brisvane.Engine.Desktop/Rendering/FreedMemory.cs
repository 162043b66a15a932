using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Gives memory freed by the drawing library and the GL (images freed once uploaded, the shader
/// compiler's working memory) back to the system: the C library keeps freed memory in its heap
/// for reuse, and after the start-up's uploads and compiles that was 70 MB of the window's
/// resident memory here. A raw native call of the drawing code (glibc's malloc_trim; nothing
/// elsewhere), kept beside the others it makes (GlDepth, StagedTextureUpload, FrameTargets).
/// </summary>
internal static class FreedMemory
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the C library's free memory back to the system (a few milliseconds; between frames).</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try
        {
            _ = MallocTrim(0); // 1 when memory was given back, 0 when there was none to give
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
