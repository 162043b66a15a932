using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

/// <summary>
/// Windows: the window's own message stream for the mouse button (its window procedure wrapped,
/// the old one called after ours), a message box for a game that cannot start (the executable has
/// no console), opengl32 for raw entry points and the work area from the system.
/// </summary>
internal sealed unsafe class WindowsPlatform : IPlatform
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203, WmNcDestroy = 0x0082;
    private const uint SpiGetWorkArea = 0x0030, MbOk = 0, MbIconError = 0x10, MbSetForeground = 0x10000;

    private static nint opengl;

    public string Name => "Windows";

    public void ShowProblem(string title, string message)
    {
        Console.Error.WriteLine(Log.Safe(message));
        try
        {
            fixed (char* text = message)
            fixed (char* caption = title)
                _ = MessageBoxW(0, text, caption, MbOk | MbIconError | MbSetForeground); // only an OK button: nothing to answer
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No desktop to show it on (a service, a server core): the line above is all there is.
        }
    }

    public void QuietSoundSystem() { }

    public nint GlFunction(string name)
    {
        if (opengl == 0 && !NativeLibrary.TryLoad("opengl32.dll", out opengl)) return 0;
        return NativeLibrary.TryGetExport(opengl, name, out nint f) ? f : 0;
    }

    public IDisposable OnStopRequested(Action stop) => PosixStop.Register(stop);

    // A window program has no console and no display connection to lose.
    public void OnDisplayLost(Action lost) { }

    public bool TryGetWorkArea(nint windowHandle, Vector2 monitorPosition, Vector2 monitorSize, out (int X, int Y, int Width, int Height) area)
    {
        area = default;
        Rect work;
        if (SystemParametersInfoW(SpiGetWorkArea, 0, &work, 0) == 0) return false;
        // The desktop's work area is the primary monitor's; on another monitor, the monitor itself.
        int mx = (int)monitorPosition.X, my = (int)monitorPosition.Y;
        if (work.Left < mx || work.Top < my || work.Right > mx + (int)monitorSize.X || work.Bottom > my + (int)monitorSize.Y)
            work = new Rect { Left = mx, Top = my, Right = mx + (int)monitorSize.X, Bottom = my + (int)monitorSize.Y };
        // Less the window's frame: the difference between the window and its drawing area.
        int l = 0, t = 0, r = 0, b = 0;
        if (windowHandle != 0)
        {
            Rect outer, inner;
            Point origin = default;
            if (GetWindowRect(windowHandle, &outer) != 0 && GetClientRect(windowHandle, &inner) != 0 && ClientToScreen(windowHandle, &origin) != 0)
            {
                l = origin.X - outer.Left;
                t = origin.Y - outer.Top;
                r = outer.Right - (origin.X + inner.Right);
                b = outer.Bottom - (origin.Y + inner.Bottom);
            }
        }
        area = (work.Left + l, work.Top + t, Math.Max(0, work.Right - work.Left - l - r), Math.Max(0, work.Bottom - work.Top - t - b));
        return true;
    }

    // ------------------------------------------------------------------ the mouse button

    public IPointerCapture? CapturePointer(nint windowHandle, out string why)
    {
        why = "";
        if (windowHandle == 0) { why = "the window library gave no window handle"; return null; }
        return Subclass.Install(windowHandle, out why);
    }

    /// <summary>
    /// The window's procedure wrapped by ours: each press and release of the left button is kept
    /// with its place as the system delivers it, then passed on unchanged to the window library.
    /// </summary>
    private sealed class Subclass : IPointerCapture
    {
        private static Subclass? active;
        private readonly CapturedButtons buttons = new();
        private readonly nint window;
        private nint previous;
        private bool down;

        private Subclass(nint window) => this.window = window;

        public string How => "the window's messages";

        public static Subclass? Install(nint window, out string why)
        {
            why = "";
            var s = new Subclass(window);
            active = s;
            SetLastError(0);
            s.previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&Procedure);
            if (s.previous == 0)
            {
                active = null;
                why = $"the window procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
                return null;
            }
            return s;
        }

        public int Take(Span<CapturedButton> into) => buttons.Take(into);

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
        private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
        {
            var s = active;
            if (s is null) return DefWindowProcW(hwnd, message, wParam, lParam);
            try
            {
                if (message is WmLButtonDown or WmLButtonDblClk or WmLButtonUp)
                {
                    bool pressed = message != WmLButtonUp;
                    if (pressed != s.down)
                    {
                        s.down = pressed;
                        // The place is in the drawing area's pixels, from its top-left corner (signed: captured drags leave it).
                        var at = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
                        s.buttons.Add(new CapturedButton(pressed, at, true, Environment.TickCount64 / 1000.0));
                    }
                }
                else if (message == WmNcDestroy)
                {
                    active = null;
                }
            }
            catch
            {
                // Nothing may escape into the system's dispatch.
            }
            return CallWindowProcW(s.previous, hwnd, message, wParam, lParam);
        }

        public void Dispose()
        {
            if (active != this) return;
            SetWindowLongPtrW(window, GwlpWndProc, previous);
            active = null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int MessageBoxW(nint owner, char* text, char* caption, uint type);

    [DllImport("user32.dll", ExactSpelling = true, SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int SystemParametersInfoW(uint action, uint param, Rect* value, uint winIni);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int GetWindowRect(nint window, Rect* rect);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int GetClientRect(nint window, Rect* rect);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int ClientToScreen(nint window, Point* point);

    [DllImport("kernel32.dll", ExactSpelling = true)]
    private static extern void SetLastError(uint code);
}
