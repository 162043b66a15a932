using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

// X11: whether GLX and an OpenGL 3.3 core context can be had, checked while the window opens.
internal sealed unsafe partial class X11Platform
{
    private const int GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    private static int xErrors;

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
}
