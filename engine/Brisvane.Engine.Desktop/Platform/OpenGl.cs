using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

/// <summary>
/// The OpenGL functions the window library does not expose, called through the entry points the
/// platform finds (<see cref="IPlatform.GlFunction"/>). Each is looked up the first time it is
/// wanted, with a current context; where one cannot be found its call does nothing, and callers
/// that need to know ask first.
/// </summary>
internal static unsafe class OpenGl
{
    /// <summary>glDepthFunc can be called.</summary>
    public static bool HasDepthFunc => DepthFuncEntry.Pointer != null;

    /// <summary>glDepthFunc: the comparison a fragment's depth must pass.</summary>
    public static void DepthFunc(uint comparison)
    {
        var f = DepthFuncEntry.Pointer;
        if (f != null) f(comparison);
    }

    /// <summary>glGetString, looked up at each call (it is asked once or twice a run); null where it cannot be had or says nothing.</summary>
    public static string? GetString(uint name)
    {
        var f = (delegate* unmanaged<uint, byte*>)Platforms.Current.GlFunction("glGetString");
        if (f == null) return null;
        byte* text = f(name);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>glTexSubImage2D can be called.</summary>
    public static bool HasTexSubImage2D => TexSubImageEntry.Pointer != null;

    /// <summary>glTexSubImage2D: copies a rectangle of pixels into the bound texture's level.</summary>
    public static void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels)
    {
        var f = TexSubImageEntry.Pointer;
        if (f != null) f(target, level, x, y, width, height, format, type, pixels);
    }

    // One holder per function, so each is looked up when it is first wanted, not all when the first is.
    private static class DepthFuncEntry
    {
        public static readonly delegate* unmanaged<uint, void> Pointer = (delegate* unmanaged<uint, void>)Platforms.Current.GlFunction("glDepthFunc");
    }

    private static class TexSubImageEntry
    {
        public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> Pointer =
            (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Platforms.Current.GlFunction("glTexSubImage2D");
    }
}
