namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Gives memory freed by the drawing library and the GL (images freed once uploaded, the shader
/// compiler's working memory) back to the system: the C library keeps freed memory in its heap
/// for reuse, and after the start-up's uploads and compiles that was 70 MB of the window's
/// resident memory here. The call itself (glibc's malloc_trim; nothing elsewhere) is the
/// platform seam's.
/// </summary>
internal static class FreedMemory
{
    /// <summary>Hands the C library's free memory back to the system (a few milliseconds; between frames).</summary>
    public static void Trim() => Platform.Platforms.Current.ReturnFreedMemory();
}
