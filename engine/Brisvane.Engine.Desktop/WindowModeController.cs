using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window's size and mode: the first window fitted to the monitor (unless a size was asked
/// for), F11 and Alt+Enter toggling a borderless fullscreen, and the windowed size kept so the
/// game can remember it.
/// </summary>
internal sealed class WindowModeController
{
    // The monitor's size counts the task bar and the title bar too; this much of it stays free.
    private const float WorkAreaShare = 0.9f;

    private readonly DesktopOptions options;
    private int windowedWidth, windowedHeight;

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

    /// <summary>The monitor's usable area in window pixels (0 when unknown).</summary>
    public static (int Width, int Height) WorkArea()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        return ((int)(w * WorkAreaShare), (int)(h * WorkAreaShare));
    }

    /// <summary>Right after the window opened: fit it (or restore the remembered placement) and centre it.</summary>
    public void Open(WindowPlacement? remembered)
    {
        if (!Interactive) return;
        var (aw, ah) = WorkArea();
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
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int x = (int)origin.X + (Raylib.GetMonitorWidth(m) - target.Width) / 2;
        int y = (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - target.Height) / 2);
        Raylib.SetWindowPosition(x, y);
        if (target.Fullscreen && !sizeAsked) Toggle();
    }

    /// <summary>Once per frame, before the engine's: F11 or Alt+Enter toggles fullscreen; the windowed size is tracked.</summary>
    public void Update(KeyPresses presses)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (presses.Contains(KeyboardKey.F11) || (alt && (presses.Contains(KeyboardKey.Enter) || presses.Contains(KeyboardKey.KpEnter))))
            Toggle();
        else if (!Fullscreen && !Raylib.IsWindowMinimized())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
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
