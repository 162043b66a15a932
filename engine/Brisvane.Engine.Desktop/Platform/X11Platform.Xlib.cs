/*
 * Holds the process-wide table of libX11 entry points that the display check, the pointer capture
 * and the work area lookup call through. LoadX11 loads the library and runs Bind, which fills the
 * table. Until that has succeeded the pointers are null, and calling one would crash the process,
 * so a connection is opened only after it. Strings go through two wrappers that marshal them to
 * UTF-8, and XEvent is the buffer NextEvent writes into.
 */
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

// X11: the libX11 functions the platform calls, bound once, and the event record they fill.
internal sealed unsafe partial class X11Platform
{
    private static class X
    {
        public static delegate* unmanaged<nint, nint> OpenDisplay;
        public static delegate* unmanaged<nint, int> CloseDisplay;
        public static delegate* unmanaged<nint, int> DefaultScreen;
        public static delegate* unmanaged<nint, ulong> DefaultRootWindow;
        /// <summary>
        /// Waits until the server has handled the requests sent so far, so their errors have
        /// reached the handler on return; the OpenGL check reads its error count only after this. A
        /// second argument of 0 keeps queued events.
        /// </summary>
        public static delegate* unmanaged<nint, int, int> Sync;
        public static delegate* unmanaged<nint, int> Flush;
        public static delegate* unmanaged<nint, nint> SetErrorHandler;
        public static delegate* unmanaged<nint, nint> SetIOErrorHandler;
        public static delegate* unmanaged<nint, int> Free;
        public static delegate* unmanaged<nint, int> Pending;
        /// <summary>
        /// Blocks while the queue is empty, so Take asks Pending first.
        /// </summary>
        public static delegate* unmanaged<nint, XEvent*, int> NextEvent;
        public static delegate* unmanaged<nint, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> QueryPointer;
        public static delegate* unmanaged<nint, ulong, ulong*, ulong*, ulong**, uint*, int> QueryTree;
        public static delegate* unmanaged<nint, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int> GetGeometry;
        private static delegate* unmanaged<nint, byte*, int, ulong> internAtom;
        private static delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension;
        /// <summary>
        /// Returns 0 on success, whereas QueryTree, QueryPointer and GetGeometry return 0 on
        /// failure. The data it hands out must be released with Free.
        /// </summary>
        public static delegate* unmanaged<nint, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int> GetWindowProperty;

        /// <summary>
        /// Throws rather than returning 0, so a missing function is found while binding; LoadX11,
        /// LoadGlx and CapturePointer catch it and report failure.
        /// </summary>
        public static nint Export(nint lib, string name) =>
            NativeLibrary.TryGetExport(lib, name, out nint f) ? f : throw new EntryPointNotFoundException($"{name} is missing from the X libraries");

        /// <summary>
        /// A missing name stops this halfway, so LoadX11 sets x11 only after it returns.
        /// </summary>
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

        /// <summary>
        /// With onlyIfExists at 1, a name nobody has interned gives 0, which callers take as
        /// property absent.
        /// </summary>
        public static ulong InternAtom(nint d, string name, int onlyIfExists)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return internAtom(d, (byte*)text, onlyIfExists); }
            finally { Marshal.FreeCoTaskMem(text); }
        }

        /// <summary>
        /// Gives 0 if the server lacks the extension; opcode is what Take matches events against.
        /// </summary>
        public static int QueryExtension(nint d, string name, int* opcode, int* ev, int* err)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return queryExtension(d, (byte*)text, opcode, ev, err); }
            finally { Marshal.FreeCoTaskMem(text); }
        }
    }

    /// <summary>
    /// Xlib's event union is padded to 24 longs, 24 * 8 = 192 bytes on 64-bit; a smaller struct
    /// would let NextEvent write past it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }
}
