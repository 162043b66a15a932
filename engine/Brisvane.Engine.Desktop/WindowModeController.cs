using Brisvane.Engine.Desktop.Platform;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window's size and mode: the first window fitted to the monitor (unless a size was asked
/// for), F11 and Alt+Enter toggling a borderless fullscreen, and the windowed size kept so the
/// game can remember it.
/// </summary>
internal sealed class WindowModeController
{
    // Where the monitor's work area is not known, this much of the monitor is taken for it
    // (task bars and the title bar take the rest).
    private const float WorkAreaShare = 0.9f;

    private readonly DesktopOptions options;
    private int windowedWidth, windowedHeight;
    private (int X, int Y, int Width, int Height) area;
    private int settleFrames;
    private int altFrames;

    public WindowModeController(DesktopOptions options)
    {
        this.options = options;
        windowedWidth = options.Width;
        windowedHeight = options.Height;
    }

    /// <summary>Interactive runs fit and remember the window; screenshot and timed runs keep the size asked for.</summary>
    public bool Interactive => options.Frames is null && options.ScreenshotPath is null && !options.Hidden;

    public bool Fullscreen { get; private set; }

    /// <summary>The window as it is now (its windowed size while fullscreen).</summary>
    public WindowPlacement Placement => new(windowedWidth, windowedHeight, Fullscreen);

    /// <summary>
    /// The part of the current monitor a window may use (task bars and docks left out), less the
    /// window's own frame: where the window's drawing area may go. Known from the window library
    /// where it can be asked, else a share of the monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height) WorkArea()
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (Platforms.Current.TryGetWorkArea(WindowHandle(), origin, new System.Numerics.Vector2(mw, mh), out var area) && area.Width > 0 && area.Height > 0)
            return area;
        int fw = (int)(mw * WorkAreaShare), fh = (int)(mh * WorkAreaShare);
        return ((int)origin.X + (mw - fw) / 2, (int)origin.Y + (mh - fh) / 2, fw, fh);
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    /// <summary>Right after the window opened: fit it (or restore the remembered placement) and centre it.</summary>
    public void Open(WindowPlacement? remembered)
    {
        if (!Interactive) return;
        var dpi = Raylib.GetWindowScaleDPI();
        if (MathF.Abs(dpi.X - 1f) > 0.01f)
            Log.Info($"High-DPI display (scale {dpi.X:0.##}): the window is sized and drawn in device pixels.");
        var (ax, ay, aw, ah) = WorkArea();
        bool sizeAsked = options.IsGiven("--width") || options.IsGiven("--height");
        WindowPlacement target;
        if (sizeAsked) target = new WindowPlacement(options.Width, options.Height, false);
        else if (remembered is not null) target = remembered.FittedTo(aw, ah);
        else
        {
            var (w, h) = WindowPlacement.FitPortrait(aw, ah);
            target = new WindowPlacement(w, h, false);
        }
        if (target.Width != Raylib.GetScreenWidth() || target.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(target.Width, target.Height);
        windowedWidth = target.Width;
        windowedHeight = target.Height;
        Raylib.SetWindowPosition(ax + Math.Max(0, (aw - target.Width) / 2), ay + Math.Max(0, (ah - target.Height) / 2));
        // Window managers place a window their own way (some count the title bar in the position
        // asked for): for a moment, one that ends up partly off the work area is moved back in.
        area = (ax, ay, aw, ah);
        settleFrames = 60;
        if (target.Fullscreen && !sizeAsked) Toggle();
    }

    /// <summary>Once per frame, before the engine's: F11 or Alt+Enter toggles fullscreen; the windowed size is tracked.</summary>
    public void Update(KeyPresses presses)
    {
        // Alt held now, or pressed in this frame or the one before: a quick Alt+Enter can be over
        // before the frame, its Alt and its Enter even reported a frame apart.
        if (presses.Contains(KeyboardKey.LeftAlt) || presses.Contains(KeyboardKey.RightAlt)) altFrames = 2;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) || altFrames > 0;
        if (altFrames > 0) altFrames--;
        bool toggle = presses.Contains(KeyboardKey.F11) || (alt && (presses.Contains(KeyboardKey.Enter) || presses.Contains(KeyboardKey.KpEnter)));
        // The window's keys are not the game's: an Enter that toggled fullscreen presses no panel button.
        presses.Remove(KeyboardKey.F11);
        if (alt)
        {
            presses.Remove(KeyboardKey.Enter);
            presses.Remove(KeyboardKey.KpEnter);
        }
        if (toggle)
            Toggle();
        else if (!Fullscreen && !Raylib.IsWindowMinimized())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            if (settleFrames > 0 && --settleFrames % 10 == 0) KeepInWorkArea();
        }
    }

    private void KeepInWorkArea()
    {
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y;
        int h = Raylib.GetScreenHeight(), w = Raylib.GetScreenWidth();
        int nx = Math.Clamp(x, area.X, Math.Max(area.X, area.X + area.Width - w));
        int ny = Math.Clamp(y, area.Y, Math.Max(area.Y, area.Y + area.Height - h));
        if (nx != x || ny != y) Raylib.SetWindowPosition(nx, ny);
    }

    public void Toggle()
    {
        if (!Fullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        Log.Info(Fullscreen ? "Fullscreen (F11 or Alt+Enter for a window)." : "Windowed.");
    }
}
