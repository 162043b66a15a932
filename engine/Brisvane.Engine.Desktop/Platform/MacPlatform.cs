using System.Numerics;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

/// <summary>
/// macOS: the application's own event stream for the mouse button (a local event monitor of
/// AppKit, reached through the Objective-C runtime), an alert for a game that cannot start (an
/// app bundle has no console), the OpenGL framework for raw entry points. Written against
/// Apple's documented interfaces; not run by this project's CI, which has no Mac.
/// </summary>
internal sealed unsafe class MacPlatform : IPlatform
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib", System = "/usr/lib/libSystem.B.dylib";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const string OpenGl = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
    private const ulong LeftMouseDownMask = 1 << 1, LeftMouseUpMask = 1 << 2;
    private const ulong LeftMouseDown = 1, LeftMouseUp = 2;

    private static nint opengl;

    public string Name => "macOS";

    // Every Mac the runtime supports has OpenGL 3.3 core (4.1 since 10.9): the window library's error while opening is the only verdict.

    public void ShowProblem(string title, string message)
    {
        Console.Error.WriteLine(Log.Safe(message));
        try
        {
            nint header = CfString(title), text = CfString(message);
            ulong response;
            _ = CFUserNotificationDisplayAlert(0, 0, 0, 0, 0, header, text, 0, 0, 0, &response); // only an OK button: nothing to answer
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on a desktop session: the line above is all there is.
        }
    }

    private static nint CfString(string s)
    {
        fixed (char* chars = s) return CFStringCreateWithCharacters(0, chars, s.Length);
    }

    public void QuietSoundSystem() { }

    public nint GlFunction(string name)
    {
        if (opengl == 0 && !NativeLibrary.TryLoad(OpenGl, out opengl)) return 0;
        return NativeLibrary.TryGetExport(opengl, name, out nint f) ? f : 0;
    }

    public IDisposable OnStopRequested(Action stop) => PosixStop.Register(stop);

    public void OnDisplayLost(Action lost) { }

    // The window library's own monitor size is used (less a share for the menu bar and the Dock).
    public bool TryGetWorkArea(nint windowHandle, Vector2 monitorPosition, Vector2 monitorSize, out (int X, int Y, int Width, int Height) area)
    {
        area = default;
        return false;
    }

    // ------------------------------------------------------------------ the mouse button

    public IPointerCapture? CapturePointer(nint windowHandle, out string why)
    {
        why = "";
        if (windowHandle == 0) { why = "the window library gave no window"; return null; }
        try
        {
            return Monitor.Install(windowHandle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// A local event monitor sees every event of the application before the window library's
    /// handling (on the main thread, while the library pumps events): the presses and releases of
    /// the left button in our window are kept, and the event goes on unchanged. The handler is a
    /// block of the Objective-C runtime, laid out here by hand as a global block (no captures, never
    /// copied or freed).
    /// </summary>
    private sealed class Monitor : IPointerCapture
    {
        private static Monitor? active;
        private readonly CapturedButtons buttons = new();
        private readonly nint window;
        private nint monitor;
        private static nint selType, selWindow, selTimestamp, msgSend;

        private Monitor(nint window) => this.window = window;

        public string How => "AppKit's local event monitor";

        [StructLayout(LayoutKind.Sequential)]
        private struct BlockDescriptor
        {
            public ulong Reserved;
            public ulong Size;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct Block
        {
            public nint Isa;
            public int Flags;
            public int Reserved;
            public nint Invoke;
            public BlockDescriptor* Descriptor;
        }

        private const int BlockIsGlobal = 1 << 28;

        public static Monitor Install(nint window)
        {
            var m = new Monitor(window);
            nint runtime = NativeLibrary.Load(ObjC);
            nint system = NativeLibrary.Load(System);
            msgSend = NativeLibrary.GetExport(runtime, "objc_msgSend");
            var send = (delegate* unmanaged<nint, nint, ulong, Block*, nint>)msgSend;
            selType = Sel("type");
            selWindow = Sel("window");
            selTimestamp = Sel("timestamp");
            var descriptor = (BlockDescriptor*)NativeMemory.Alloc((nuint)sizeof(BlockDescriptor));
            *descriptor = new BlockDescriptor { Reserved = 0, Size = (ulong)sizeof(Block) };
            var block = (Block*)NativeMemory.Alloc((nuint)sizeof(Block));
            *block = new Block
            {
                Isa = NativeLibrary.GetExport(system, "_NSConcreteGlobalBlock"),
                Flags = BlockIsGlobal,
                Invoke = (nint)(delegate* unmanaged<Block*, nint, nint>)&Handle,
                Descriptor = descriptor,
            };
            active = m;
            m.monitor = send(objc_getClass("NSEvent"), Sel("addLocalMonitorForEventsMatchingMask:handler:"), LeftMouseDownMask | LeftMouseUpMask, block);
            if (m.monitor == 0) throw new EntryPointNotFoundException("AppKit refused the event monitor");
            return m;
        }

        [UnmanagedCallersOnly]
        private static nint Handle(Block* self, nint nsEvent)
        {
            try
            {
                var m = active;
                if (m is null || nsEvent == 0) return nsEvent;
                nint send = msgSend;
                ulong type = ((delegate* unmanaged<nint, nint, ulong>)send)(nsEvent, selType);
                nint window = ((delegate* unmanaged<nint, nint, nint>)send)(nsEvent, selWindow);
                if (window == m.window && type is LeftMouseDown or LeftMouseUp)
                {
                    double time = ((delegate* unmanaged<nint, nint, double>)send)(nsEvent, selTimestamp);
                    // No place: the frame uses where the pointer is (AppKit's is in points from the bottom-left).
                    m.buttons.Add(new CapturedButton(type == LeftMouseDown, default, false, time));
                }
            }
            catch
            {
                // Nothing may escape into AppKit.
            }
            return nsEvent; // passed on unchanged
        }

        public int Take(Span<CapturedButton> into) => buttons.Take(into);

        public void Dispose()
        {
            if (monitor == 0) return;
            var send = (delegate* unmanaged<nint, nint, nint, void>)msgSend;
            send(objc_getClass("NSEvent"), Sel("removeMonitor:"), monitor);
            monitor = 0;
            active = null;
        }

        private static nint Sel(string name)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return sel_registerName(text); }
            finally { Marshal.FreeCoTaskMem(text); }
        }

        private static nint objc_getClass(string name)
        {
            nint text = Marshal.StringToCoTaskMemUTF8(name);
            try { return objc_getClassRaw(text); }
            finally { Marshal.FreeCoTaskMem(text); }
        }
    }

    [DllImport(ObjC, EntryPoint = "sel_registerName")]
    private static extern nint sel_registerName(nint name);

    [DllImport(ObjC, EntryPoint = "objc_getClass")]
    private static extern nint objc_getClassRaw(nint name);

    [DllImport(CoreFoundation)]
    private static extern nint CFStringCreateWithCharacters(nint allocator, char* chars, nint length);

    [DllImport(CoreFoundation)]
    private static extern int CFUserNotificationDisplayAlert(double timeout, ulong flags, nint icon, nint sound, nint localization,
        nint header, nint message, nint defaultButton, nint alternateButton, nint otherButton, ulong* response);
}
