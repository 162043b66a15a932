using System.Numerics;
using Brisvane.Engine.Desktop.Platform;
using Brisvane.Engine.Desktop.Rendering;
using Brisvane.Engine.Desktop.UI;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: opens a portrait window, loads the first scene of the
/// catalogue, then runs one engine frame and draws it per display refresh until the window is
/// closed (or the asked number of frames ran, optionally saving the last one as a PNG).
/// </summary>
public sealed partial class DesktopHost
{
    public const int ExitOk = ExitCodes.Ok;
    public const int ExitFailed = ExitCodes.Failed;
    public const int ExitBadOptions = ExitCodes.BadOptions;
    public const int ExitNoDisplay = ExitCodes.NoDisplay;
    public const int ExitNoOpenGl = ExitCodes.NoOpenGl;

    /// <summary>The longest frame the engine is given; a stall (a dragged window, a breakpoint) does not turn into a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly SceneCatalogue catalogue;
    private volatile bool closeRequested;

    public DesktopHost(DesktopOptions options, SceneCatalogue catalogue, string title = "Brisvane")
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        this.catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        Title = title;
        // BRISVANE_SURFACE_CACHE=0 lights every pixel of the big faces each frame, for comparing the look and the cost.
        Render = new RenderSettings { Shadows = options.Shadows, SurfaceCache = Environment.GetEnvironmentVariable("BRISVANE_SURFACE_CACHE") != "0" };
        // Runs that end on their own are replayable: a fixed frame time, as fast as the machine goes.
        if (options.ScreenshotPath is not null) FixedFrameTime = 1f / 60f;
    }

    public DesktopOptions Options { get; }

    public string Title { get; }

    public RenderSettings Render { get; }

    /// <summary>
    /// Whether the first scene shows text in its first frame (the default): the typefaces are then
    /// rasterised on workers from the start of <see cref="Run"/>. A game whose first frame shows
    /// none (a logo) sets it false, and they are rasterised after that frame instead: workers busy
    /// with glyphs while the window opens slow its opening (25 ms here).
    /// </summary>
    public bool FirstFrameShowsText { get; set; } = true;

    /// <summary>The scene loaded first (default: the one the options name, else the catalogue's first).</summary>
    public string? FirstScene { get; set; }

    /// <summary>When set, every frame advances the engine by exactly this much instead of the measured time.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>The window size and mode to open with (a game's remembered one); null fits the monitor.</summary>
    public WindowPlacement? RememberedWindow { get; set; }

    /// <summary>The window as it was last (its windowed size, fullscreen or not), for the game to remember.</summary>
    public WindowPlacement? LastWindow { get; private set; }

    /// <summary>The running world (null before <see cref="Run"/> and after it returned).</summary>
    public World? World { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Objects the renderer drew in the last frame (meshes, sprites, particle effects).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Milliseconds the last frame spent in the engine (simulation, hooks, a scene load) and in drawing and presenting.</summary>
    public double LastSimulationMs { get; private set; }

    public double LastDrawMs { get; private set; }

    /// <summary>The render scale the 3D scene was last drawn at (1: the window's resolution).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Draw calls of the last frame: meshes, and the runs of quads the 2D batch drew (sky, particles, UI).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Raised once the world exists, before the first scene loads (install services here).</summary>
    public event Action<World>? WorldCreated;

    /// <summary>Raised after each frame was shown.</summary>
    public event Action<DesktopHost>? FrameShown;

    /// <summary>Raised once the run is over, before the world is disposed (read its final state here).</summary>
    public event Action<World>? WorldEnding;

    /// <summary>
    /// Raised when the display went away under the window (the X server closed): the process ends
    /// right after, with <see cref="ExitNoDisplay"/>. <see cref="LastWindow"/> is set; save what
    /// must not be lost here (it runs on the window's thread, inside the display library).
    /// </summary>
    public event Action<DesktopHost>? DisplayLost;

    /// <summary>
    /// A folder beside the executable the game cannot run without (its content): when it is
    /// missing, the run ends at once with one line saying so and how to get it.
    /// </summary>
    public string? RequiredFolder { get; set; }

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Runs until the window closes or the frames asked for ran; returns the process exit code.</summary>
    public int Run()
    {
        string? first = FirstScene ?? Options.Scene ?? (catalogue.Count > 0 ? catalogue.NameOf(0) : null);
        if (first is not null && catalogue.IndexOf(first) < 0)
        {
            Console.Error.WriteLine($"There is no scene '{Log.Safe(first)}'; the scenes are: {string.Join(", ", catalogue.Names)}.");
            return ExitBadOptions;
        }
        StartupTrace.Mark("host: run");
        var platform = Platforms.Current;
        if (MissingFolder(platform) is { } missing) return missing;
        FreedMemory.Configure();
        if (FirstFrameShowsText) UI.FontRasters.Start();
        var display = platform.CheckDisplay(Title, out int noWindow, out string why);
        StartupTrace.Mark("host: display probed");
        if (display is null)
        {
            Console.Error.WriteLine(Log.Safe(why));
            return noWindow;
        }
        if (!OpenWindow(platform, display, out int failed)) return failed;

        var windowMode = new WindowModeController(Options);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        windowMode.Open(RememberedWindow);
        using var stop = platform.OnStopRequested(RequestClose);
        platform.OnDisplayLost(() =>
        {
            LastWindow = windowMode.Interactive ? windowMode.Placement : null;
            DisplayLost?.Invoke(this);
        });
        using var capture = CapturePointer(platform);

        throttled = !Options.Unthrottled && Options.ScreenshotPath is null;
        // The host paces its frames itself (raylib's own limiter spins through the end of each wait).
        Raylib.SetTargetFPS(0);
        ApplyFrameRate();

        GpuCache? cache = null;
        SceneRenderer? scene = null;
        UIRenderer? ui = null;
        World? world = null;
        audio = null;
        audioOpening = null;
        FrameBatch? batch = null;
        FrameComposer? composer = null;
        try
        {
            cache = new GpuCache();
            scene = new SceneRenderer(cache, Render);
            ui = new UIRenderer(cache);
            // A screenshot is of a frame drawn whole (unless a test compares one put together region by region with it).
            if (Options.ScreenshotPath is not null && !KeptScreenshot) Render.ReuseStillFrames = false;
            composer = new FrameComposer(scene, ui, Render);
            StartupTrace.Mark("host: renderers made");

            int seed = Options.Seed ?? (Options.Frames is not null ? 1 : Environment.TickCount & 0x7fffffff);
            world = new World(new WorldSettings { Seed = seed });
            World = world;
            var presses = new KeyPresses();
            var input = new WindowInput(presses, capture) { Letterbox = CurrentLetterbox(world) };
            world.Input.Source = input;
            StartupTrace.Mark("host: world made");
            for (int i = 0; i < catalogue.Count; i++) world.Scenes.Catalogue.Add(catalogue.NameOf(i), catalogue.BuilderOf(i));
            WorldCreated?.Invoke(world);

            if (first is null) Log.Error("The scene catalogue is empty; there is nothing to show.");
            else world.Scenes.LoadSceneNow(first);
            StartupTrace.Mark("host: first scene loaded");

            return Loop(world, input, windowMode, scene, ui, composer, ref batch);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return ExitFailed;
        }
        finally
        {
            StartupTrace.Mark("host: closing");
            try { if (world is not null) WorldEnding?.Invoke(world); }
            catch (Exception ex) { Log.Exception(ex); }
            try { world?.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
            World = null;
            LastWindow = windowMode.Interactive ? windowMode.Placement : null;
            StartupTrace.Mark("host: world disposed");
            // A device still opening (a run of a few frames) is waited for, so it is closed, not left half open.
            try { (audio ?? audioOpening?.GetAwaiter().GetResult())?.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
            audio = null;
            audioOpening = null;
            StartupTrace.Mark("host: audio closed");
            composer?.Dispose();
            ui?.Dispose();
            scene?.Dispose();
            cache?.Dispose();
            batch?.Dispose();
            Raylib.CloseWindow();
            StartupTrace.Mark("host: window closed");
        }
    }

    private int Loop(World world, WindowInput input, WindowModeController windowMode, SceneRenderer scene, UIRenderer ui, FrameComposer composer, ref FrameBatch? batch)
    {
        long frameStart = 0;
        while (!closeRequested && !Raylib.WindowShouldClose())
        {
            // The frame's time is measured here: a frame that is not drawn does not reach the window library's clock.
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            float measured = frameStart == 0 ? 0f : (float)((now - frameStart) / (double)System.Diagnostics.Stopwatch.Frequency);
            frameStart = now;
            float dt = FixedFrameTime ?? measured;
            if (!(dt > 0f)) dt = 1f / 60f; // the first frame has no measured time
            dt = MathF.Min(dt, MaxFrameTime);

            input.Presses.Take();
            windowMode.Update(input.Presses);
            input.Letterbox = CurrentLetterbox(world);
            long simulated = System.Diagnostics.Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            world.Audio.Update();
            if (FramesRun == 0) StartupTrace.Mark("host: first engine frame run");
            long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
            LastSimulationMs = (drawn - simulated) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

            var box = CurrentLetterbox(world);
            Batch.ResetCount();
            // Read each frame: a game may decide during the run when its last frame is (and that one is drawn whole).
            bool shown = composer.Plan(world, box, BarColor(world), whole: !KeptScreenshot && Options.Frames is { } upTo && FramesRun + 1 >= upTo);
            if (shown)
            {
                Raylib.BeginDrawing();
                composer.Draw(world);
                Raylib.EndScissorMode();
                DrawnObjects = scene.DrawnObjects;
                DrawCalls = scene.DrawCalls + Batch.Draws;
            }
            else
            {
                DrawnObjects = 0;
                DrawCalls = 0;
            }
            FramesRun++;
            bool last = Options.Frames is { } n && FramesRun >= n;
            if (shown)
            {
                if (last && Options.ScreenshotPath is { } path && !SaveScreenshot(path))
                {
                    Raylib.EndDrawing();
                    return ExitFailed;
                }
                Raylib.EndDrawing();
            }
            else Raylib.PollInputEvents(); // what presenting a frame would have done besides
            if (FramesRun == 1) StartupTrace.Mark("host: first frame presented");
            if (StartupTrace.Enabled) TraceFrame(world, last);
            LastDrawMs = (System.Diagnostics.Stopwatch.GetTimestamp() - drawn) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            if (shown) composer.FrameTook(LastSimulationMs + LastDrawMs, pacer.Rate > 0 ? 1000.0 / pacer.Rate : 0);
            RenderScale = composer.Scale;
            FrameShown?.Invoke(this);
            // Nothing is made for frames that will not come.
            if (last) return ExitOk;
            if (FramesRun == 1) StartAfterFirstFrame(ui, out batch);
            else if (audio is null && audioOpening is { IsCompleted: true }) AdoptAudio(world);
            if (world.QuitRequested) break;
            // A frame that will build a scene starts at once, with nothing before it: it takes long enough as it is.
            if (world.Scenes.LoadPending) continue;
            // What later frames will need, made between frames once it is ready (never blocking).
            // One kind a frame, so no frame pays for two.
            // The frames' own copies first, from the second frame on (after the first frame's follow-up work).
            if (FramesRun >= 2 && composer.WarmUp()) { }
            else if ((FramesRun & 1) == 0) ui.WarmUp(world);
            else scene.WarmUp();
            composer.BackBufferTouched();
            SettleMemory(world);
            pacer.Wait();
        }
        if (Options.Frames is { } frames && Options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine($"The window closed after {FramesRun} of {frames} frames; no screenshot was saved.");
            return ExitFailed;
        }
        return ExitOk;
    }

    private string? tracedScene;
    private long tracedFrameEnd;

    /// <summary>For the start-up trace: the frame each scene first shows in (from the end of the frame before), and the resident memory at the last frame.</summary>
    private void TraceFrame(World world, bool last)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        string? name = world.Scenes.ActiveScene?.Name;
        if (name != tracedScene && tracedFrameEnd != 0)
            StartupTrace.Mark($"host: scene {name} first shown in a frame of {(now - tracedFrameEnd) * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms (engine {LastSimulationMs:F1} ms, drawing {LastDrawMs:F1} ms)");
        tracedScene = name;
        tracedFrameEnd = now;
        if (last && ResidentMegabytes() is { } rss)
        {
            var gc = GC.GetGCMemoryInfo();
            StartupTrace.Mark($"host: resident memory {rss:F1} MB after frame {FramesRun} (managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB in use, {gc.TotalCommittedBytes / 1048576.0:F1} MB committed; {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections)");
        }
    }

    /// <summary>The process's resident memory (Linux: from /proc), or null where it cannot be read.</summary>
    public static double? ResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), out long kb)) return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private string? settledScene;
    private int sceneFrames;

    /// <summary>Frames a scene runs before what its loading left behind is given back (about a second: the warm-ups and uploads are done by then).</summary>
    private const int SettleAfterFrames = 90;

    /// <summary>
    /// Once a scene has run a while, between frames: one compacting collection of the managed heap
    /// (loading a scene and painting its art leave garbage the game, which allocates nothing a
    /// frame, would otherwise keep committed), then the C library's free memory back to the system.
    /// The collection is the aggressive kind: a forced one left 105 MB committed for 20 MB in use
    /// (the collector keeps room for new objects), which a game that allocates nothing a frame
    /// never needs.
    /// </summary>
    private void SettleMemory(World world)
    {
        string? name = world.Scenes.ActiveScene?.Name;
        if (!ReferenceEquals(name, settledScene) && name != settledScene)
        {
            settledScene = name;
            sceneFrames = 0;
        }
        if (++sceneFrames != SettleAfterFrames) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Rendering.FreedMemory.Trim();
    }

    /// <summary>For the tests: a screenshot run's frames are put together as a player's are, the last one too.</summary>
    private static readonly bool KeptScreenshot = Environment.GetEnvironmentVariable("BRISVANE_KEPT_SCREENSHOT") == "1";

    private readonly FramePacer pacer = new(0);
    private bool throttled;
    private int targetFrameRate = DefaultFrameRate;

    /// <summary>Frames per second a window holds to unless the player chooses otherwise.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// The frames per second the window holds to (the frame limiter; with vsync on, presenting
    /// waits for the display too); 0 for the display's own refresh rate. May change while it runs
    /// (a setting). Runs with <c>--unthrottled</c> and screenshot runs go as fast as they can.
    /// </summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value < 0 || value > 1000)
            {
                Log.Warning($"A frame rate of {value} per second cannot be held; it stays at {targetFrameRate}.");
                return;
            }
            targetFrameRate = value;
            if (World is not null) ApplyFrameRate();
        }
    }

    /// <summary>The display's refresh rate (the current monitor's), or 60 where it is not known.</summary>
    public static int DisplayRefreshRate()
    {
        int refresh = Raylib.IsWindowReady() ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;
        return refresh > 0 ? refresh : 60;
    }

    private void ApplyFrameRate() => pacer.Rate = throttled ? (targetFrameRate > 0 ? targetFrameRate : DisplayRefreshRate()) : 0;

    private static Letterbox CurrentLetterbox(World world) =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.Screen.Width, world.Screen.Height);

    private static Raylib_cs.Color BarColor(World world)
    {
        var cam = world.Rendering.MainCamera;
        var c = cam is not null ? cam.BackgroundColor : new Engine.Color(0.08f, 0.09f, 0.12f, 1f);
        return new Raylib_cs.Color((byte)(c.R8 / 2), (byte)(c.G8 / 2), (byte)(c.B8 / 2), (byte)255);
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Console.Error.WriteLine($"The screenshot could not be written to {Log.Safe(full)}.");
            else Console.WriteLine($"Screenshot saved: {full}");
            return ok;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {Log.Safe(path)}: {Log.Safe(ex.Message)}");
            return false;
        }
    }
}
