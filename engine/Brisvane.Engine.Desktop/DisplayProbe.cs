using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Checks that a window can be opened: a display to connect to, GLX on it, and an OpenGL 3.3 core
/// context (what the renderer asks for). Without them the window library aborts the process from
/// native code, which nothing can catch. The display is checked before the window library is
/// touched (<see cref="Open"/>); the OpenGL check, which loads the driver and takes tens of
/// milliseconds, runs on a worker while the window opens (<see cref="StartOpenGlCheck"/>), and
/// when the window library reports that it could not make its context, the process waits for the
/// check's verdict and ends with it (<see cref="EndIfNoOpenGl"/>) before the library can abort.
/// The probe's X connection stays open until the window exists (<see cref="Dispose"/> after it):
/// an X server resets when its last client leaves, and a window connecting during that reset fails.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const int GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    /// <summary>How long a refused connection is tried again: a server resetting after its last client left refuses briefly.</summary>
    private const int ConnectAttempts = 10, ConnectRetryMs = 100;

    // X11 and GLX are loaded once and never freed: the window library uses the same libraries.
    private static IntPtr x11, gl;
    private static delegate* unmanaged<IntPtr, IntPtr> xOpenDisplay;
    private static delegate* unmanaged<IntPtr, int> xCloseDisplay;
    private static delegate* unmanaged<IntPtr, int> xDefaultScreen;
    private static delegate* unmanaged<IntPtr, int, int> xSync;
    private static delegate* unmanaged<IntPtr, IntPtr> xSetErrorHandler;
    private static delegate* unmanaged<IntPtr, int> xFree;
    private static int xErrors;

    private IntPtr display;
    private readonly string displayName;
    private Thread? check;
    private string? problem;
    private IntPtr previousErrorHandler;
    private bool handlerInstalled;

    private DisplayProbe(IntPtr display, string displayName = "")
    {
        this.display = display;
        this.displayName = displayName;
    }

    /// <summary>
    /// A probe holding its connection open when a window can be opened; otherwise null, with the
    /// exit code and a one-line message saying why not.
    /// </summary>
    public static DisplayProbe? Open(out int exitCode, out string message)
    {
        exitCode = ExitCodes.Ok;
        message = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(IntPtr.Zero);

        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x))
        {
            exitCode = ExitCodes.NoDisplay;
            message = "No display: " + (string.IsNullOrWhiteSpace(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"DISPLAY is not set (WAYLAND_DISPLAY={wayland}, but the window needs X11 or XWayland)") +
                ". Set DISPLAY, or start the same command under xvfb-run -a.";
            return null;
        }
        if (!LoadX11())
        {
            exitCode = ExitCodes.NoDisplay;
            message = $"No display: libX11.so.6 could not be loaded to reach DISPLAY={x}.";
            return null;
        }

        IntPtr d = IntPtr.Zero;
        for (int attempt = 0; attempt < ConnectAttempts && d == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) Thread.Sleep(ConnectRetryMs);
            d = xOpenDisplay(IntPtr.Zero);
        }
        if (d == IntPtr.Zero)
        {
            exitCode = ExitCodes.NoDisplay;
            message = $"No display: cannot connect to the X display DISPLAY={x}. Set DISPLAY, or start the same command under xvfb-run -a.";
            return null;
        }

        return new DisplayProbe(d, x);
    }

    /// <summary>
    /// Starts the OpenGL check on a worker. Until <see cref="OpenGlProblem"/> has been asked, X
    /// errors go to the probe's counter: the handler is one for the whole process, and the window
    /// library sets and restores it around its own requests meanwhile, so it must never find the
    /// default one (which ends the process) in its place.
    /// </summary>
    public void StartOpenGlCheck()
    {
        if (display == IntPtr.Zero || check is not null) return;
        previousErrorHandler = xSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountError);
        handlerInstalled = true;
        check = new Thread(() => problem = CheckOpenGl()) { IsBackground = true, Name = "OpenGL check" };
        check.Start();
    }

    /// <summary>Waits for the check: null when an OpenGL 3.3 core context can be had, otherwise the one-line message.</summary>
    public string? OpenGlProblem()
    {
        if (check is null) return null;
        check.Join();
        if (handlerInstalled)
        {
            xSetErrorHandler(previousErrorHandler);
            handlerInstalled = false;
        }
        return problem is null ? null : $"No usable OpenGL on DISPLAY={displayName}: {problem}.";
    }

    /// <summary>
    /// Called when the window library reports an error while the window opens: if the check found
    /// no usable OpenGL, says so in one line and ends the process (the library would abort next).
    /// </summary>
    public void EndIfNoOpenGl()
    {
        if (OpenGlProblem() is not { } message) return;
        Console.Error.WriteLine(Log.Safe(message));
        Environment.Exit(ExitCodes.NoOpenGl);
    }

    /// <summary>Closes the probe's connection (once the window has its own).</summary>
    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        if (check is not null) OpenGlProblem();
        xCloseDisplay(display);
        display = IntPtr.Zero;
    }

    /// <summary>Null when an OpenGL 3.3 core context can be made on the display; otherwise why not.</summary>
    private string? CheckOpenGl()
    {
        if (!LoadGl(out var f)) return "no OpenGL library (libGL.so.1 or libGLX.so.0) could be loaded";
        int errorBase, eventBase, major, minor;
        if (f.QueryExtension(display, &errorBase, &eventBase) == 0) return "the X server has no GLX extension";
        if (f.QueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the X server's GLX is version {major}.{minor}; 1.3 or later is needed";
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)f.GetProcAddress("glXCreateContextAttribsARB");
        if (create == null) return "GLX cannot create versioned contexts (no GLX_ARB_create_context), so OpenGL 3.3 is out of reach";

        // A refused context is reported as an X error; the default handler would end the process
        // (the probe's counter is installed meanwhile: StartOpenGlCheck).
        IntPtr configs = IntPtr.Zero, context = IntPtr.Zero;
        try
        {
            int screen = xDefaultScreen(display);
            int* wanted = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
            int count = 0;
            configs = f.ChooseFbConfig(display, screen, wanted, &count);
            if (configs == IntPtr.Zero || count == 0) return "the display offers no RGBA frame buffer configuration";
            IntPtr config = *(IntPtr*)configs;

            int* core33 = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0 };
            xErrors = 0;
            context = create(display, config, IntPtr.Zero, 1, core33);
            xSync(display, 0);
            if (context != IntPtr.Zero && xErrors == 0) return null;
            string offered = OfferedVersion(f, config);
            return $"an OpenGL 3.3 core context was refused{(offered.Length > 0 ? $" (the driver offers {offered})" : "")}; the game needs 3.3";
        }
        finally
        {
            if (context != IntPtr.Zero) f.DestroyContext(display, context);
            if (configs != IntPtr.Zero) xFree(configs);
            xSync(display, 0);
        }
    }

    /// <summary>The version string of a plain context, for the message; empty when it cannot be read.</summary>
    private string OfferedVersion(in Gl f, IntPtr config)
    {
        IntPtr context = IntPtr.Zero, pbuffer = IntPtr.Zero;
        try
        {
            xErrors = 0;
            context = f.CreateNewContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            pbuffer = f.CreatePbuffer(display, config, size);
            xSync(display, 0);
            if (context == IntPtr.Zero || pbuffer == IntPtr.Zero || xErrors != 0) return "";
            if (f.MakeContextCurrent(display, pbuffer, pbuffer, context) == 0) return "";
            var getString = (delegate* unmanaged<int, IntPtr>)f.GetProcAddress("glGetString");
            string text = getString == null ? "" : Marshal.PtrToStringUTF8(getString(GlVersion)) ?? "";
            f.MakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            return text.Length > 0 ? "OpenGL " + text : "";
        }
        finally
        {
            if (pbuffer != IntPtr.Zero) f.DestroyPbuffer(display, pbuffer);
            if (context != IntPtr.Zero) f.DestroyContext(display, context);
            xSync(display, 0);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        xErrors++;
        return 0;
    }

    private static bool LoadX11()
    {
        if (x11 != IntPtr.Zero) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib)) return false;
        if (!TryExport(lib, "XOpenDisplay", out var open) || !TryExport(lib, "XCloseDisplay", out var close) ||
            !TryExport(lib, "XDefaultScreen", out var screen) || !TryExport(lib, "XSync", out var sync) ||
            !TryExport(lib, "XSetErrorHandler", out var handler) || !TryExport(lib, "XFree", out var free))
            return false;
        xOpenDisplay = (delegate* unmanaged<IntPtr, IntPtr>)open;
        xCloseDisplay = (delegate* unmanaged<IntPtr, int>)close;
        xDefaultScreen = (delegate* unmanaged<IntPtr, int>)screen;
        xSync = (delegate* unmanaged<IntPtr, int, int>)sync;
        xSetErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)handler;
        xFree = (delegate* unmanaged<IntPtr, int>)free;
        x11 = lib;
        return true;
    }

    private readonly struct Gl
    {
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryExtension;
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryVersion;
        public readonly delegate* unmanaged<IntPtr, int, int*, int*, IntPtr> ChooseFbConfig;
        public readonly delegate* unmanaged<IntPtr, IntPtr> GetProcAddressRaw;
        public readonly delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr> CreateNewContext;
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyContext;
        public readonly delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr> CreatePbuffer;
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyPbuffer;
        public readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int> MakeContextCurrent;

        public Gl(IntPtr lib, out bool ok)
        {
            ok = TryExport(lib, "glXQueryExtension", out var a) & TryExport(lib, "glXQueryVersion", out var b) &
                 TryExport(lib, "glXChooseFBConfig", out var c) & TryExport(lib, "glXGetProcAddressARB", out var d) &
                 TryExport(lib, "glXCreateNewContext", out var e) & TryExport(lib, "glXDestroyContext", out var g) &
                 TryExport(lib, "glXCreatePbuffer", out var h) & TryExport(lib, "glXDestroyPbuffer", out var i) &
                 TryExport(lib, "glXMakeContextCurrent", out var j);
            QueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)a;
            QueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)b;
            ChooseFbConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)c;
            GetProcAddressRaw = (delegate* unmanaged<IntPtr, IntPtr>)d;
            CreateNewContext = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)e;
            DestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)g;
            CreatePbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)h;
            DestroyPbuffer = (delegate* unmanaged<IntPtr, IntPtr, void>)i;
            MakeContextCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)j;
        }

        public IntPtr GetProcAddress(string name)
        {
            IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
            try { return GetProcAddressRaw(text); }
            finally { Marshal.FreeCoTaskMem(text); }
        }
    }

    private static bool LoadGl(out Gl functions)
    {
        functions = default;
        if (gl == IntPtr.Zero)
        {
            // The names the window library itself tries, in its order.
            if (!NativeLibrary.TryLoad("libGLX.so.0", out gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
                return false;
        }
        functions = new Gl(gl, out bool ok);
        return ok;
    }

    private static bool TryExport(IntPtr lib, string name, out IntPtr address) => NativeLibrary.TryGetExport(lib, name, out address);
}
