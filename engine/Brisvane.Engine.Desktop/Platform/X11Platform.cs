using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;


/// <summary>
/// Linux and the BSDs, where the window library draws through X11 (XWayland under Wayland):
/// libX11 for the display check, the work area and the end of the connection, GLX for the
/// OpenGL check, libGL for raw entry points, XInput 2 for the mouse button's presses.
/// </summary>
internal sealed unsafe partial class X11Platform : IPlatform
{
    /// <summary>How long a refused connection is tried again: a server resetting after its last client left refuses briefly.</summary>
    private const int ConnectAttempts = 10, ConnectRetryMs = 100;

    // Loaded once and never freed: the window library uses the same libraries.
    private static nint x11, glLib;
    private static Action? displayLost;
    private nint side; // a connection of our own beside the window's, opened once the window exists

    public string Name => OperatingSystem.IsLinux() ? "Linux (X11)" : "X11";

    public IWindowCheck? CheckDisplay(string title, out int exitCode, out string message)
    {
        exitCode = ExitCodes.Ok;
        message = "";
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        exitCode = ExitCodes.NoDisplay;
        if (string.IsNullOrWhiteSpace(x))
        {
            message = "No display: " + (string.IsNullOrWhiteSpace(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"DISPLAY is not set (WAYLAND_DISPLAY={wayland}, but the window needs X11 or XWayland)") +
                ". Set DISPLAY, or start the same command under xvfb-run -a.";
            return null;
        }
        if (!LoadX11())
        {
            message = $"No display: libX11.so.6 could not be loaded to reach DISPLAY={x} (install libx11-6).";
            return null;
        }
        // Lost from here on (the server closed while the window opens), the process ends with our line, not a crash in a check.
        X.SetIOErrorHandler((nint)(delegate* unmanaged<nint, int>)&IoError);
        nint d = 0;
        for (int attempt = 0; attempt < ConnectAttempts && d == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(ConnectRetryMs);
            d = X.OpenDisplay(0);
        }
        if (d == 0)
        {
            message = $"No display: cannot connect to the X display DISPLAY={x}. Set DISPLAY, or start the same command under xvfb-run -a.";
            return null;
        }
        exitCode = ExitCodes.Ok;
        return new Probe(d, x);
    }

    public void ShowProblem(string title, string message) => Console.Error.WriteLine(Log.Safe(message));

    private static bool noTrim = !OperatingSystem.IsLinux();

    public void ReturnFreedMemory()
    {
        if (noTrim) return;
        try
        {
            _ = MallocTrim(0); // 1 when memory was given back, 0 when there was none to give
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noTrim = true; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    public void MapBigBlocksApart(int bytes)
    {
        if (noTrim) return;
        try
        {
            _ = MallOpt(MmapThreshold, bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noTrim = true; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    public void QuietSoundSystem()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return;
        _ = ((delegate* unmanaged<nint, int>)set)((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&IgnoreSoundSystemError);
    }

    [UnmanagedCallersOnly]
    private static void IgnoreSoundSystemError(nint file, int line, nint function, int error, nint format) { }

    public nint GlFunction(string name)
    {
        if (glLib == 0 && !NativeLibrary.TryLoad("libGL.so.1", out glLib) && !NativeLibrary.TryLoad("libGL.so", out glLib) && !NativeLibrary.TryLoad("libOpenGL.so.0", out glLib))
            return 0;
        return NativeLibrary.TryGetExport(glLib, name, out nint f) ? f : 0;
    }

    public void OnDisplayLost(Action lost) => displayLost = lost;

    private static int ending;

    [UnmanagedCallersOnly]
    private static int IoError(nint display)
    {
        // Every thread with a connection lands here when the server goes: the first one speaks for
        // all, the others wait for the end. Xlib ends the process if this returns, and the
        // runtime's own orderly exit can stall on a thread stuck in Xlib, so the end is immediate.
        if (Interlocked.Exchange(ref ending, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }
        try { displayLost?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine("The display went away (the X server closed the connection); the game has stopped.");
            Console.Error.Flush();
        }
        catch (IOException) { /* nowhere left to say it */ }
        ExitNow(ExitCodes.NoDisplay);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);

    public IDisposable OnStopRequested(Action stop) => PosixStop.Register(stop);

    private nint Side()
    {
        if (side == 0 && LoadX11()) side = X.OpenDisplay(0);
        return side;
    }


    private static bool LoadX11()
    {
        if (x11 != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return false;
        try { X.Bind(lib); }
        catch (EntryPointNotFoundException) { return false; }
        x11 = lib;
        return true;
    }
}
