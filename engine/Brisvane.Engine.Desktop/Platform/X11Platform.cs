using System.Numerics;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

/// <summary>
/// Linux and the BSDs, where the window library draws through X11 (XWayland under Wayland):
/// libX11 for the display check, the work area and the end of the connection, GLX for the
/// OpenGL check, libGL for raw entry points, XInput 2 for the mouse button's presses.
/// </summary>
internal sealed unsafe class X11Platform : IPlatform
{
    private const int GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02, GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    private const ulong XaCardinal = 6;

    /// <summary>How long a refused connection is tried again: a server resetting after its last client left refuses briefly.</summary>
    private const int ConnectAttempts = 10, ConnectRetryMs = 100;

    // Loaded once and never freed: the window library uses the same libraries.
    private static nint x11, glLib;
    private static Action? displayLost;
    private static int xErrors;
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

    // ------------------------------------------------------------------ the window

    public bool TryGetWorkArea(nint windowHandle, Vector2 monitorPosition, Vector2 monitorSize, out (int X, int Y, int Width, int Height) area)
    {
        area = default;
        nint d = Side();
        if (d == 0) return false;
        ulong root = X.DefaultRootWindow(d);
        // The window manager's work area of the first desktop, clipped to this monitor.
        if (!Cardinals(d, root, "_NET_WORKAREA", 4, out var wa)) return false;
        int mx = (int)monitorPosition.X, my = (int)monitorPosition.Y, mw = (int)monitorSize.X, mh = (int)monitorSize.Y;
        int x0 = Math.Max(mx, (int)wa[0]), y0 = Math.Max(my, (int)wa[1]);
        int x1 = Math.Min(mx + mw, (int)(wa[0] + wa[2])), y1 = Math.Min(my + mh, (int)(wa[1] + wa[3]));
        if (x1 <= x0 || y1 <= y0) return false;
        // Less the frame the window manager puts around our window: left, right, top, bottom.
        long l = 0, r = 0, t = 0, b = 0;
        ulong window = OurWindow(d);
        if (window != 0 && Cardinals(d, window, "_NET_FRAME_EXTENTS", 4, out var fe)) (l, r, t, b) = (fe[0], fe[1], fe[2], fe[3]);
        area = (x0 + (int)l, y0 + (int)t, Math.Max(0, x1 - x0 - (int)(l + r)), Math.Max(0, y1 - y0 - (int)(t + b)));
        return true;
    }

    private static bool Cardinals(nint d, ulong window, string property, int count, out long[] values)
    {
        values = Array.Empty<long>();
        ulong atom = X.InternAtom(d, property, 1);
        if (atom == 0) return false;
        ulong type, items, after;
        int format;
        byte* data = null;
        if (X.GetWindowProperty(d, window, atom, 0, count, 0, XaCardinal, &type, &format, &items, &after, &data) != 0 || data == null) return false;
        try
        {
            if (format != 32 || (int)items < count) return false;
            values = new long[count];
            for (int i = 0; i < count; i++) values[i] = ((long*)data)[i]; // 32-bit items come as longs
            return true;
        }
        finally { X.Free((nint)data); }
    }

    /// <summary>The window the window library made for this process (it marks it with our process id), 0 if not found yet.</summary>
    private static ulong OurWindow(nint d)
    {
        ulong atom = X.InternAtom(d, "_NET_WM_PID", 1);
        return atom == 0 ? 0 : Find(d, X.DefaultRootWindow(d), atom, Environment.ProcessId, 0);
    }

    private static ulong Find(nint d, ulong parent, ulong pidAtom, long pid, int depth)
    {
        ulong root, up;
        ulong* children = null;
        uint n = 0;
        if (X.QueryTree(d, parent, &root, &up, &children, &n) == 0 || children == null) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
                if (Cardinals(d, children[i], "_NET_WM_PID", 1, out var p) && p[0] == pid && Size(d, children[i]).W > 1) return children[i];
            // A window manager reparents the window into its frame: one level down is enough.
            if (depth == 0)
                for (uint i = 0; i < n; i++)
                    if (Find(d, children[i], pidAtom, pid, 1) is var w and not 0) return w;
            return 0;
        }
        finally { X.Free((nint)children); }
    }

    private static (int W, int H) Size(nint d, ulong window)
    {
        ulong root;
        int x, y;
        uint w, h, border, depth;
        return X.GetGeometry(d, window, &root, &x, &y, &w, &h, &border, &depth) != 0 ? ((int)w, (int)h) : (0, 0);
    }

    // ------------------------------------------------------------------ the mouse button

    public IPointerCapture? CapturePointer(nint windowHandle, out string why)
    {
        // Only one client may select button presses on a window, and the window library is it; a
        // second connection may still listen to the raw button events of the whole display
        // (XInput 2, on the root window), which every client can have and which XTEST's fake
        // clicks (xdotool) produce too. Raw events carry no window or position: the pointer is
        // asked where it is in our window when the frame takes them, and a press counts only
        // inside the window.
        why = "";
        nint d = Side();
        if (d == 0) { why = "no second connection to the display"; return null; }
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi)) { why = "libXi.so.6 is not installed (libxi6)"; return null; }
        try
        {
            return RawButtons.Start(d, xi, out why);
        }
        catch (EntryPointNotFoundException ex)
        {
            why = ex.Message;
            return null;
        }
    }

    private sealed class RawButtons : IPointerCapture
    {
        private readonly nint d;
        private readonly int opcode;
        private readonly delegate* unmanaged<nint, XGenericEventCookie*, int> getEventData;
        private readonly delegate* unmanaged<nint, XGenericEventCookie*, void> freeEventData;
        private ulong window;
        private bool ours; // a press we counted is down
        private int lookups;

        private RawButtons(nint d, int opcode, nint xi)
        {
            this.d = d;
            this.opcode = opcode;
            getEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)X.Export(x11, "XGetEventData");
            freeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)X.Export(x11, "XFreeEventData");
        }

        public string How => "XInput 2 raw button events";

        public static RawButtons? Start(nint d, nint xi, out string why)
        {
            why = "";
            int opcode, ev, err;
            if (X.QueryExtension(d, "XInputExtension", &opcode, &ev, &err) == 0) { why = "the X server has no XInput extension"; return null; }
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)X.Export(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, ulong, XIEventMask*, int, int>)X.Export(xi, "XISelectEvents");
            // 2.1 or later: only then are raw events sent while another client holds a grab, and a
            // press is one (the window library's window gets the button until its release).
            int major = 2, minor = 2;
            if (queryVersion(d, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X server's XInput is version {major}.{minor}; 2.1 is needed";
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            select(d, X.DefaultRootWindow(d), &mask, 1);
            X.Flush(d);
            return new RawButtons(d, opcode, xi);
        }

        public int Take(Span<CapturedButton> into)
        {
            int n = 0;
            XEvent e;
            while (X.Pending(d) > 0)
            {
                X.NextEvent(d, &e);
                var cookie = (XGenericEventCookie*)&e;
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != opcode || getEventData(d, cookie) == 0) continue;
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == 1 && cookie->Header.EvType is XiRawButtonPress or XiRawButtonRelease && n < into.Length)
                    into[n++] = new CapturedButton(cookie->Header.EvType == XiRawButtonPress, default, false, raw->Time / 1000.0);
                freeEventData(d, cookie);
            }
            return n == 0 ? 0 : Place(into[..n]);
        }

        // Where the pointer is in our window; presses outside it are not ours, nor the releases of those.
        private int Place(Span<CapturedButton> edges)
        {
            if (window == 0 && lookups++ < 600) window = OurWindow(d);
            ulong root, child;
            int rx, ry, wx = 0, wy = 0;
            uint buttons;
            bool placed = window != 0 && X.QueryPointer(d, window, &root, &child, &rx, &ry, &wx, &wy, &buttons) != 0;
            var (w, h) = placed ? Size(d, window) : (0, 0);
            bool inside = placed && wx >= 0 && wy >= 0 && wx < w && wy < h;
            int kept = 0;
            foreach (var b in edges)
            {
                if (b.Down ? ours || !inside : !ours) continue;
                ours = b.Down;
                edges[kept++] = b with { WindowPosition = new Vector2(wx, wy), HasPosition = placed };
            }
            return kept;
        }

        public void Dispose() { }
    }

    // ------------------------------------------------------------------ the OpenGL check

    /// <summary>
    /// Checks that a window can be opened: GLX on the display and an OpenGL 3.3 core context (what
    /// the renderer asks for). Without them the window library aborts the process from native code,
    /// which nothing can catch. The check loads the driver and takes tens of milliseconds, so it
    /// runs on a worker while the window opens; when the window library reports that it could not
    /// make its context, the process waits for the verdict and ends with it. The probe's
    /// connection stays open until the window has its own: an X server resets when its last client
    /// leaves, and a window connecting during that reset fails.
    /// </summary>
    private sealed class Probe : IWindowCheck
    {
        private nint display;
        private readonly string displayName;
        private Thread? check;
        private string? problem;
        private nint previousErrorHandler;
        private bool handlerInstalled;

        public Probe(nint display, string displayName)
        {
            this.display = display;
            this.displayName = displayName;
        }

        // Until the verdict is asked, X errors go to the probe's counter: the handler is one for the
        // whole process, and the window library sets and restores it around its own requests
        // meanwhile, so it must never find the default one (which ends the process) in its place.
        public void StartOpenGlCheck()
        {
            if (display == 0 || check is not null) return;
            previousErrorHandler = X.SetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountError);
            handlerInstalled = true;
            check = new Thread(() => problem = CheckOpenGl()) { IsBackground = true, Name = "OpenGL check" };
            check.Start();
        }

        public string? OpenGlProblem()
        {
            if (check is null) return null;
            check.Join();
            if (handlerInstalled)
            {
                X.SetErrorHandler(previousErrorHandler);
                handlerInstalled = false;
            }
            return problem is null ? null : $"No usable OpenGL on DISPLAY={displayName}: {problem}.";
        }

        public void EndIfNoOpenGl(string libraryError)
        {
            if (OpenGlProblem() is not { } message) return;
            Console.Error.WriteLine(Log.Safe(message));
            Environment.Exit(ExitCodes.NoOpenGl);
        }

        public void Dispose()
        {
            if (display == 0) return;
            if (check is not null) OpenGlProblem();
            X.CloseDisplay(display);
            display = 0;
        }

        private string? CheckOpenGl()
        {
            if (!LoadGlx(out var f)) return "no OpenGL library (libGL.so.1 or libGLX.so.0) could be loaded";
            int errorBase, eventBase, major, minor;
            if (f.QueryExtension(display, &errorBase, &eventBase) == 0) return "the X server has no GLX extension";
            if (f.QueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the X server's GLX is version {major}.{minor}; 1.3 or later is needed";
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)f.GetProcAddress("glXCreateContextAttribsARB");
            if (create == null) return "GLX cannot create versioned contexts (no GLX_ARB_create_context), so OpenGL 3.3 is out of reach";
            nint configs = 0, context = 0;
            try
            {
                int screen = X.DefaultScreen(display);
                int* wanted = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
                int count = 0;
                configs = f.ChooseFbConfig(display, screen, wanted, &count);
                if (configs == 0 || count == 0) return "the display offers no RGBA frame buffer configuration";
                nint config = *(nint*)configs;
                int* core33 = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0 };
                xErrors = 0;
                context = create(display, config, 0, 1, core33);
                X.Sync(display, 0);
                if (context != 0 && xErrors == 0) return null;
                string offered = OfferedVersion(f, config);
                return $"an OpenGL 3.3 core context was refused{(offered.Length > 0 ? $" (the driver offers {offered})" : "")}; the game needs 3.3";
            }
            finally
            {
                if (context != 0) f.DestroyContext(display, context);
                if (configs != 0) X.Free(configs);
                X.Sync(display, 0);
            }
        }

        private string OfferedVersion(in Glx f, nint config)
        {
            nint context = 0, pbuffer = 0;
            try
            {
                xErrors = 0;
                context = f.CreateNewContext(display, config, GlxRgbaType, 0, 1);
                int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
                pbuffer = f.CreatePbuffer(display, config, size);
                X.Sync(display, 0);
                if (context == 0 || pbuffer == 0 || xErrors != 0) return "";
                if (f.MakeContextCurrent(display, pbuffer, pbuffer, context) == 0) return "";
                var getString = (delegate* unmanaged<int, nint>)f.GetProcAddress("glGetString");
                string text = getString == null ? "" : Marshal.PtrToStringUTF8(getString(GlVersion)) ?? "";
                f.MakeContextCurrent(display, 0, 0, 0);
                return text.Length > 0 ? "OpenGL " + text : "";
            }
            finally
            {
                if (pbuffer != 0) f.DestroyPbuffer(display, pbuffer);
                if (context != 0) f.DestroyContext(display, context);
                X.Sync(display, 0);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint errorEvent)
    {
        xErrors++;
        return 0;
    }

    private readonly struct Glx
    {
        public readonly delegate* unmanaged<nint, int*, int*, int> QueryExtension;
        public readonly delegate* unmanaged<nint, int*, int*, int> QueryVersion;
        public readonly delegate* unmanaged<nint, int, int*, int*, nint> ChooseFbConfig;
        public readonly delegate* unmanaged<nint, nint> GetProcAddressRaw;
        public readonly delegate* unmanaged<nint, nint, int, nint, int, nint> CreateNewContext;
        public readonly delegate* unmanaged<nint, nint, void> DestroyContext;
        public readonly delegate* unmanaged<nint, nint, int*, nint> CreatePbuffer;
        public readonly delegate* unmanaged<nint, nint, void> DestroyPbuffer;
        public readonly delegate* unmanaged<nint, nint, nint, nint, int> MakeContextCurrent;

        public Glx(nint lib)
        {
            QueryExtension = (delegate* unmanaged<nint, int*, int*, int>)X.Export(lib, "glXQueryExtension");
            QueryVersion = (delegate* unmanaged<nint, int*, int*, int>)X.Export(lib, "glXQueryVersion");
            ChooseFbConfig = (delegate* unmanaged<nint, int, int*, int*, nint>)X.Export(lib, "glXChooseFBConfig");
            GetProcAddressRaw = (delegate* unmanaged<nint, nint>)X.Export(lib, "glXGetProcAddressARB");
            CreateNewContext = (delegate* unmanaged<nint, nint, int, nint, int, nint>)X.Export(lib, "glXCreateNewContext");
            DestroyContext = (delegate* unmanaged<nint, nint, void>)X.Export(lib, "glXDestroyContext");
            CreatePbuffer = (delegate* unmanaged<nint, nint, int*, nint>)X.Export(lib, "glXCreatePbuffer");
            DestroyPbuffer = (delegate* unmanaged<nint, nint, void>)X.Export(lib, "glXDestroyPbuffer");
            MakeContextCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)X.Export(lib, "glXMakeContextCurrent");
        }

        public nint GetProcAddress(string name)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return GetProcAddressRaw(text); }
            finally { Marshal.FreeCoTaskMem(text); }
        }
    }

    private static nint glx;

    private static bool LoadGlx(out Glx functions)
    {
        functions = default;
        // The names the window library itself tries, in its order.
        if (glx == 0 && !NativeLibrary.TryLoad("libGLX.so.0", out glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx) && !NativeLibrary.TryLoad("libGL.so", out glx))
            return false;
        try { functions = new Glx(glx); }
        catch (EntryPointNotFoundException) { return false; }
        return true;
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

    // ------------------------------------------------------------------ libX11

    private static class X
    {
        public static delegate* unmanaged<nint, nint> OpenDisplay;
        public static delegate* unmanaged<nint, int> CloseDisplay;
        public static delegate* unmanaged<nint, int> DefaultScreen;
        public static delegate* unmanaged<nint, ulong> DefaultRootWindow;
        public static delegate* unmanaged<nint, int, int> Sync;
        public static delegate* unmanaged<nint, int> Flush;
        public static delegate* unmanaged<nint, nint> SetErrorHandler;
        public static delegate* unmanaged<nint, nint> SetIOErrorHandler;
        public static delegate* unmanaged<nint, int> Free;
        public static delegate* unmanaged<nint, int> Pending;
        public static delegate* unmanaged<nint, XEvent*, int> NextEvent;
        public static delegate* unmanaged<nint, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> QueryPointer;
        public static delegate* unmanaged<nint, ulong, ulong*, ulong*, ulong**, uint*, int> QueryTree;
        public static delegate* unmanaged<nint, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int> GetGeometry;
        private static delegate* unmanaged<nint, byte*, int, ulong> internAtom;
        private static delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension;
        public static delegate* unmanaged<nint, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int> GetWindowProperty;

        public static nint Export(nint lib, string name) =>
            NativeLibrary.TryGetExport(lib, name, out nint f) ? f : throw new EntryPointNotFoundException($"{name} is missing from the X libraries");

        public static void Bind(nint lib)
        {
            OpenDisplay = (delegate* unmanaged<nint, nint>)Export(lib, "XOpenDisplay");
            CloseDisplay = (delegate* unmanaged<nint, int>)Export(lib, "XCloseDisplay");
            DefaultScreen = (delegate* unmanaged<nint, int>)Export(lib, "XDefaultScreen");
            DefaultRootWindow = (delegate* unmanaged<nint, ulong>)Export(lib, "XDefaultRootWindow");
            Sync = (delegate* unmanaged<nint, int, int>)Export(lib, "XSync");
            Flush = (delegate* unmanaged<nint, int>)Export(lib, "XFlush");
            SetErrorHandler = (delegate* unmanaged<nint, nint>)Export(lib, "XSetErrorHandler");
            SetIOErrorHandler = (delegate* unmanaged<nint, nint>)Export(lib, "XSetIOErrorHandler");
            Free = (delegate* unmanaged<nint, int>)Export(lib, "XFree");
            Pending = (delegate* unmanaged<nint, int>)Export(lib, "XPending");
            NextEvent = (delegate* unmanaged<nint, XEvent*, int>)Export(lib, "XNextEvent");
            QueryPointer = (delegate* unmanaged<nint, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int>)Export(lib, "XQueryPointer");
            QueryTree = (delegate* unmanaged<nint, ulong, ulong*, ulong*, ulong**, uint*, int>)Export(lib, "XQueryTree");
            GetGeometry = (delegate* unmanaged<nint, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int>)Export(lib, "XGetGeometry");
            internAtom = (delegate* unmanaged<nint, byte*, int, ulong>)Export(lib, "XInternAtom");
            queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Export(lib, "XQueryExtension");
            GetWindowProperty = (delegate* unmanaged<nint, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int>)Export(lib, "XGetWindowProperty");
        }

        public static ulong InternAtom(nint d, string name, int onlyIfExists)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return internAtom(d, (byte*)text, onlyIfExists); }
            finally { Marshal.FreeCoTaskMem(text); }
        }

        public static int QueryExtension(nint d, string name, int* opcode, int* ev, int* err)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return queryExtension(d, (byte*)text, opcode, ev, err); }
            finally { Marshal.FreeCoTaskMem(text); }
        }
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    /// <summary>What every event of an extension starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent Header;
        public ulong Time;
        public int DeviceId, SourceId, Detail, Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
