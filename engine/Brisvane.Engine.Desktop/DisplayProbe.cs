using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Checks for a display before the window library is touched: without one it aborts the process
/// from native code, which nothing can catch.
/// </summary>
internal static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>True when a window can be opened; otherwise why not.</summary>
    public static bool TryFindDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11))
        {
            reason = string.IsNullOrWhiteSpace(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"DISPLAY is not set (WAYLAND_DISPLAY={wayland}, but the window needs X11 or XWayland)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            reason = $"libX11.so.6 could not be loaded to reach DISPLAY={x11}";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                reason = "libX11.so.6 has no XOpenDisplay";
                return false;
            }
            var openFn = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(open);
            IntPtr display = openFn(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot connect to the X display DISPLAY={x11}";
                return false;
            }
            Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
