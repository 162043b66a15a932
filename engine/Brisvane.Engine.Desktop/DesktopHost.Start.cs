using Brisvane.Engine.Desktop.Platform;
using Brisvane.Engine.Desktop.Rendering;
using Brisvane.Engine.Desktop.UI;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

// The start: the window opened beside the OpenGL check, what must be there first, and what
// starts only once the first frame is on screen (the 2D batch, the typefaces, the audio device).
public sealed partial class DesktopHost
{
    private RaylibAudioOutput? audio;
    private Task<RaylibAudioOutput>? audioOpening;

    /// <summary>
    /// Opens the window, the OpenGL check running beside it: false (and the exit code) when there
    /// is no usable OpenGL or the window library itself is missing, said where the player sees it.
    /// </summary>
    private bool OpenWindow(IPlatform platform, IWindowCheck display, out int exitCode)
    {
        exitCode = ExitOk;
        var flags = ConfigFlags.ResizableWindow;
        // No high-DPI flag on Windows and Linux: with it the window library scales every drawing
        // call by the display's scale on top of the letterbox's own scaling (the HUD came out twice
        // as large at 2x). The window is sized and drawn in device pixels instead, which is as
        // sharp on such displays. A Mac sizes windows in points whatever is asked, and only with
        // the flag gets a frame buffer of the Retina display's full pixels (the app bundle says it
        // is high-resolution capable); the letterbox stays in points, which the library scales.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // Presenting waits for the display where the driver can (no tearing, no frames it cannot show).
        if (!Options.Unthrottled && Options.ScreenshotPath is null) flags |= ConfigFlags.VSyncHint;
        try
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(flags);
        }
        catch (DllNotFoundException)
        {
            display.Dispose();
            platform.ShowProblem(Title, $"{Title} cannot start: its window library ({NativeLibraryName()}) is missing beside the executable. " +
                "Copy the whole folder the build made (the library and Content/ sit beside the executable), not the executable alone.");
            exitCode = ExitFailed;
            return false;
        }
        // The OpenGL check runs beside the window's opening (it loads the driver too).
        display.StartOpenGlCheck();
        RaylibLog.WindowOpening = display;
        try
        {
            Raylib.InitWindow(Options.Width, Options.Height, Title);
        }
        finally
        {
            RaylibLog.WindowOpening = null;
        }
        StartupTrace.Mark("host: window open");
        string? noOpenGl = display.OpenGlProblem();
        display.Dispose(); // the window holds its own connection now
        if (noOpenGl is null && Raylib.IsWindowReady()) return true;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        platform.ShowProblem(Title, noOpenGl ?? $"{Title} cannot open its window: no OpenGL 3.3 context could be made (update the graphics driver; " +
            "a remote desktop or a virtual machine may offer only an older OpenGL).");
        exitCode = ExitNoOpenGl;
        return false;
    }

    private static string NativeLibraryName() =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    private int? MissingFolder(IPlatform platform)
    {
        if (RequiredFolder is not { } folder) return null;
        string full = Path.IsPathRooted(folder) ? folder : Path.Combine(AppContext.BaseDirectory, folder);
        if (Directory.Exists(full)) return null;
        platform.ShowProblem(Title, $"{Title} cannot start: its {Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))} folder is missing (looked for {full}). " +
            "Copy the whole folder the build made, with Content/ beside the executable.");
        return ExitFailed;
    }

    /// <summary>The left button's presses as the system delivers them; without, one line says quick clicks may be missed.</summary>
    private static unsafe IPointerCapture? CapturePointer(IPlatform platform)
    {
        var capture = platform.CapturePointer((nint)Raylib.GetWindowHandle(), out string why);
        if (capture is null) Log.Warning($"Quick clicks may be missed on {platform.Name}: {why}; the mouse button is read once a frame.");
        else Log.Info($"Mouse presses come from {capture.How}.");
        return capture;
    }

    /// <summary>
    /// What the first frame does not need starts once it is on screen: the 2D batch, and on
    /// workers the typefaces' glyphs and the audio device (opening one can take a while, and
    /// nothing is heard before the second frame). A run that ends with its first frame does none.
    /// </summary>
    private void StartAfterFirstFrame(UIRenderer ui, out FrameBatch batch)
    {
        // The 2D batch of many buffers matters where a frame flushes it often (screens full of
        // labels); making it takes 10 ms, and the first frame draws fine with the library's own.
        batch = new FrameBatch();
        if (!ui.FontsTaken) UI.FontRasters.Start();
        audioOpening = Task.Run(RaylibAudioOutput.Open);
    }

    /// <summary>The opened device takes over between frames, on this thread: the clips registered meanwhile are loaded then and the music goes on.</summary>
    private void AdoptAudio(World world)
    {
        try
        {
            audio = audioOpening!.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            audioOpening = null;
            return;
        }
        world.Audio.Output = audio;
    }
}
