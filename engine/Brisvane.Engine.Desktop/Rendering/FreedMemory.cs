namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Gives memory freed by the drawing library and the GL (images freed once uploaded, the shader
/// compiler's working memory) back to the system: the C library keeps freed memory in its heap
/// for reuse, and after the start-up's uploads and compiles that was 70 MB of the window's
/// resident memory here. The calls themselves (glibc's mallopt and malloc_trim; nothing
/// elsewhere) are the platform seam's.
/// </summary>
internal static class FreedMemory
{
    /// <summary>Blocks of at least this many bytes are mapped for themselves and unmapped when freed.</summary>
    public const int OwnMappingBytes = 1 << 20;

    /// <summary>
    /// Before the window opens: big blocks (glyph atlases on their way up, painted pictures' mip
    /// levels, the GL's copies of textures) get mappings of their own, given back when freed.
    /// Left to itself, the C library raises that threshold to the largest block freed so far (16 MB
    /// after the first glyph atlas), and the blocks after it went into the workers' heaps, which
    /// it never hands back: 55 MB of the title's resident memory was such freed space.
    /// </summary>
    public static void Configure() => Platform.Platforms.Current.MapBigBlocksApart(OwnMappingBytes);

    /// <summary>Hands the C library's free memory back to the system (a few milliseconds; between frames).</summary>
    public static void Trim() => Platform.Platforms.Current.ReturnFreedMemory();
}
