using System.Diagnostics;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Demo;

namespace Slingclimb.Tests;

/// <summary>
/// The game executable in a real window (hidden, under Xvfb when there is no display): it
/// renders and saves a screenshot, refuses bad options, and says plainly when there is no
/// display instead of crashing in the window library. Plus the window-to-screen mapping the
/// window's input goes through.
/// </summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// The game is expected in the test's own output folder; RunGame fails with this path when it
    /// is not there.
    /// </summary>
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Slingclimb.dll");

    [Fact]
    public void A_screenshot_run_of_the_first_scene_exits_cleanly_and_saves_a_real_picture()
    {
        var (width, height, rgba) = Screenshot();
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (width, height));
        var (colours, deviation) = Variety(rgba);
        // A cleared or single-coloured frame has a handful of colours, so this tells a drawn scene
        // from an empty one; the spread of brightness below catches a frame with many nearly equal
        // shades.
        Assert.True(colours > 64, $"only {colours} colours: the frame is flat");
        Assert.True(deviation > 5, $"the frame is nearly flat (luminance deviation {deviation:F1})");
    }

    [Fact]
    public void The_demo_scene_is_drawn_lit_with_its_hud_and_objects_where_the_camera_puts_them()
    {
        var (width, height, rgba) = Screenshot("--demo");
        var (colours, deviation) = Variety(rgba);
        Assert.True(colours > 2000, $"only {colours} colours in a lit scene with a HUD");
        Assert.True(deviation > 20, $"the frame is nearly flat (luminance deviation {deviation:F1})");

        // The same scene, seed and frames headless: where the engine's camera says the rival's
        // blue torso is, the window shows blue; mirrored left-right or upside down it does not.
        using var host = new HeadlessHost(new WorldSettings { Seed = 1 });
        host.World.Scenes.Catalogue.Add(DemoScene.Name, DemoScene.Build);
        host.LoadScene(DemoScene.Name);
        // The same 120 frames that Screenshot asks of the window, so moving objects stand in the
        // same place in both.
        host.Step(120);
        var torso = host.World.Find("Nemesis")!.Transform.Find("Torso")!;
        // Screen points count up from the bottom in logical pixels, while the picture's rows count
        // down from the top; the letterbox converts both scale and direction.
        Vector3 screen = host.World.Rendering.MainCamera!.WorldToScreenPoint(torso.Position);
        var window = new Letterbox(width, height, host.World.Screen.Width, host.World.Screen.Height).LogicalToWindow(new Vector2(screen.X, screen.Y));
        int x = (int)window.X, y = (int)window.Y;
        Assert.True(IsRivalBlue(rgba, width, x, y), $"no blue at ({x}, {y}): {Describe(rgba, width, x, y)}");
        // The two mirrored points must not be blue, otherwise a flipped picture could pass the
        // check above by chance.
        Assert.False(IsRivalBlue(rgba, width, width - 1 - x, y), "the rival also shows mirrored left-right");
        Assert.False(IsRivalBlue(rgba, width, x, height - 1 - y), "the rival also shows upside down");

        // The HUD the right way up: the blue title panel at the top, the orange play button at the bottom.
        var panel = WindowPixel(width, height, new Vector2(70f, 1720f));
        // Logical (70, 1720) lies 200 below the top edge; in a 540 x 960 window that is pixel (35,
        // 100).
        Assert.True(IsRivalBlue(rgba, width, panel.X, panel.Y), $"no title panel at the top: {Describe(rgba, width, panel.X, panel.Y)}");
        var button = WindowPixel(width, height, new Vector2(300f, 260f));
        // Pixels are stored row by row from the top, four bytes each, so this is the index of the
        // red byte.
        int b = (button.Y * width + button.X) * 4;
        // Orange here means strong red, green from 71 to 199 and blue under 100.
        Assert.True(rgba[b] > 200 && rgba[b + 1] is > 70 and < 200 && rgba[b + 2] < 100, $"no play button at the bottom: {Describe(rgba, width, button.X, button.Y)}");
    }

    /// <summary>
    /// Takes a point in the 1080 x 1920 logical screen, origin bottom-left, and drops the fraction
    /// to get the pixel that holds it.
    /// </summary>
    private static (int X, int Y) WindowPixel(int width, int height, Vector2 logical)
    {
        Vector2 w = new Letterbox(width, height, 1080, 1920).LogicalToWindow(logical);
        return ((int)w.X, (int)w.Y);
    }

    /// <summary>
    /// Asks for blue above 150 that also leads red by more than 70 and green by more than 20, so
    /// white and grey fail. For example (40, 110, 200) passes, while (150, 160, 200) fails on its
    /// red.
    /// </summary>
    private static bool IsRivalBlue(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return rgba[i + 2] > 150 && rgba[i + 2] > rgba[i] + 70 && rgba[i + 2] > rgba[i + 1] + 20;
    }

    private static string Describe(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return $"rgb({rgba[i]}, {rgba[i + 1]}, {rgba[i + 2]})";
    }

    [Fact]
    public void A_title_put_together_region_by_region_shows_the_same_pixels_as_one_drawn_whole()
    {
        // The same run twice (a fixed frame time, seed 1) to a frame well into the title: every frame
        // drawn whole, then frames drawn only where something changed (the pulsing PLAY button, the
        // spinning star and its shadow) over the frame kept from before. A region drawn in the wrong
        // place, or one that changed and was not drawn again, shows as a difference.
        var (width, height, whole) = Screenshot(null, 420);
        var (_, _, kept) = Screenshot(new Dictionary<string, string> { ["BRISVANE_KEPT_SCREENSHOT"] = "1" }, 420);
        int differing = 0, worst = 0;
        for (int i = 0; i < whole.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(whole[i] - kept[i]), Math.Max(Math.Abs(whole[i + 1] - kept[i + 1]), Math.Abs(whole[i + 2] - kept[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 2) differing++;
        }
        Assert.True(differing == 0, $"{differing} of {width * height} pixels differ (by up to {worst})");
    }

    [Theory]
    [InlineData("playing")]
    [InlineData("flight")]
    public void The_wall_drawn_from_its_surface_cache_looks_as_it_does_lit_at_every_pixel(string moment)
    {
        // The same capture (the bot, seed 1) with the big faces from the cache and lit at every
        // pixel. Texels in the wrong place, a wrong brightness, or a climber's moving shadow baked
        // in or left out show over many pixels; the cache's own resampling moves only a few, by a little.
        var (width, height, cached) = Capture(null, moment);
        var (_, _, lit) = Capture(new Dictionary<string, string> { ["BRISVANE_SURFACE_CACHE"] = "0" }, moment);
        int over = 0, worst = 0;
        for (int i = 0; i < lit.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(lit[i] - cached[i]), Math.Max(Math.Abs(lit[i + 1] - cached[i + 1]), Math.Abs(lit[i + 2] - cached[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 24) over++;
        }
        Assert.True(over < width * height / 500, $"{over} of {width * height} pixels differ by more than 24 (by up to {worst})");
    }

    private static (int Width, int Height, byte[] Rgba) Capture(IReadOnlyDictionary<string, string>? environment, string moment)
    {
        string png = Path.Combine(Path.GetTempPath(), $"slingclimb-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var run = RunGame(withDisplay: true, environment, "--capture", moment, "--screenshot", png, "--width", "540", "--height", "960", "--hidden");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            return Png.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            File.Delete(png);
        }
    }

    /// <summary>Runs the game to a screenshot and decodes it.</summary>
    private static (int Width, int Height, byte[] Rgba) Screenshot(params string[] extra) => Screenshot(null, 120, extra);

    private static (int Width, int Height, byte[] Rgba) Screenshot(IReadOnlyDictionary<string, string>? environment, int frames, params string[] extra)
    {
        string png = Path.Combine(Path.GetTempPath(), $"slingclimb-smoke-{Guid.NewGuid():N}.png");
        try
        {
            string count = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var run = RunGame(withDisplay: true, environment, new[] { "--screenshot", png, "--frames", count, "--hidden" }.Concat(extra).ToArray());
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(png), $"no screenshot at {png}\n{run.Output}");
            return Png.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            File.Delete(png);
        }
    }

    /// <summary>How many colours a frame has, and how much its brightness varies.</summary>
    private static (int Colours, double Deviation) Variety(byte[] rgba)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = rgba.Length / 4;
        for (int i = 0; i < n; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            // Packs the three channels into one integer so the set counts distinct colours; alpha
            // is left out.
            colours.Add((r << 16) | (g << 8) | b);
            // Weighted brightness; the weights add up to 1, so the result stays between 0 and 255.
            double lum = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += lum;
            sumSq += lum * lum;
        }
        double mean = sum / n;
        // Standard deviation from the mean of the squares less the square of the mean. A frame
        // half black and half white gives 32512.5 - 16256.25, whose root is 127.5. Max keeps a
        // tiny negative rounding error from turning the root into NaN.
        return (colours.Count, Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error_not_a_crash()
    {
        // The display variables are removed from the child, so this also runs the same way on a
        // machine that has a display.
        var run = RunGame(withDisplay: false, "--frames", "1");
        Assert.Equal(DesktopHost.ExitNoDisplay, run.ExitCode);
        Assert.Contains("No display", run.Output);
        Assert.Contains("xvfb-run", run.Output);
    }

    [Fact]
    public void Without_OpenGL_3_3_the_game_says_so_in_one_line_and_exits_with_its_code_not_a_crash()
    {
        // Mesa's software driver held to 2.1; a display on another driver ignores the override.
        bool onXvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var run = RunGame(withDisplay: true, new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--frames", "1", "--hidden");
        // On a real display a clean exit is accepted, as its driver may not heed the override.
        // Under Xvfb the test goes on and demands the OpenGL exit code.
        if (!onXvfb && run.ExitCode == DesktopHost.ExitOk) return;
        Assert.Equal(DesktopHost.ExitNoOpenGl, run.ExitCode);
        var said = run.Output.Split('\n').Where(l => l.Contains("OpenGL", StringComparison.Ordinal)).ToArray();
        // Exactly one line may mention OpenGL, so a stack trace or a repeated message that names
        // it fails.
        Assert.Single(said);
        Assert.Contains("No usable OpenGL", said[0]);
        Assert.Contains("3.3", said[0]);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--width", "--width needs a value")]
    [InlineData("--width 10", "--width needs a whole number from 64")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--scene Nowhere", "--scene takes one of Boot, Game (got \"Nowhere\")")]
    public void Malformed_options_are_refused_with_a_message_and_exit_code_2(string args, string message)
    {
        // Started without a display on purpose: getting the bad-options code and not the
        // no-display one shows that options are judged first. Splitting on spaces turns "--frames
        // abc" into two arguments.
        var run = RunGame(withDisplay: false, args.Split(' '));
        Assert.Equal(DesktopHost.ExitBadOptions, run.ExitCode);
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public void Options_a_game_adds_later_are_collected_in_order_when_asked_for()
    {
        // --seed and --width belong to the host and are parsed into properties; the rest lands in
        // Extra. --autoplay gets null because another option follows it, while --levels takes the
        // 3.
        var o = DesktopOptions.Parse(new[] { "--seed", "7", "--autoplay", "--levels", "3", "--width=720", "--record", "run.txt" }, allowUnknown: true);
        Assert.True(o.IsValid, o.Error);
        Assert.Equal((7, 720), (o.Seed!.Value, o.Width));
        Assert.Equal(new[] { ("--autoplay", (string?)null), ("--levels", "3"), ("--record", "run.txt") },
            o.Extra.Select(kv => (kv.Key, kv.Value)));

        // Here the game names its options up front, so they are accepted without allowUnknown. A
        // flag may be named without its dashes.
        var named = DesktopOptions.Parse(new[] { "--headless", "--replay", "a.txt" }, gameFlags: new[] { "headless" }, gameValues: new[] { "--replay" });
        Assert.True(named.IsValid, named.Error);
        Assert.True(named.HasExtra("--headless"));
        Assert.Equal("a.txt", named.GetExtra("--replay"));
        // A flag named by the game takes no value, so giving it one makes the whole line invalid.
        Assert.False(DesktopOptions.Parse(new[] { "--headless=yes" }, new[] { "headless" }, null).IsValid);
    }

    [Theory]
    [InlineData("--seed -3", "seed=-3")]
    [InlineData("--seed=-3 --width=720", "seed=-3 width=720")]
    [InlineData("--frames 5 --hidden --no-shadows", "frames=5 hidden noshadows")]
    [InlineData("--screenshot shot.png", "frames=120 shot=shot.png")]
    [InlineData("-h", "help")]
    public void Accepted_command_lines_set_what_they_say(string args, string expected)
    {
        // Parsed with the game's real options, so the cases also show that a value may start with
        // a dash, as in --seed -3.
        var o = DesktopOptions.Parse(args.Split(' '), Program.GameOptions);
        Assert.True(o.IsValid, o.Error);
        // Only settings that differ from their defaults add a word, so an option that changes
        // something else shows up in the comparison. That is how the screenshot case reveals that
        // it also sets 120 frames.
        var said = new List<string>();
        if (o.Seed is { } seed) said.Add($"seed={seed}");
        if (o.Width != DesktopOptions.DefaultWidth) said.Add($"width={o.Width}");
        if (o.Frames is { } frames) said.Add($"frames={frames}");
        if (o.Hidden) said.Add("hidden");
        if (!o.Shadows) said.Add("noshadows");
        if (o.ScreenshotPath is { } shot) said.Add($"shot={shot}");
        if (o.ShowHelp) said.Add("help");
        Assert.Equal(expected, string.Join(' ', said));
    }

    [Theory]
    [InlineData("--seed 1 --seed 2", "option --seed is given more than once")]
    [InlineData("--hidden --hidden", "option --hidden is given more than once")]
    [InlineData("--levels 2 --autoplay --levels 3", "option --levels is given more than once")]
    [InlineData("--soak 5 --autoplay", "--soak cannot be combined with --autoplay")]
    [InlineData("--soak 5 --dawdle abc --capture nowhere --levels 0", "--soak cannot be combined with --capture")]
    [InlineData("--demo --headless", "--demo cannot be combined with --headless")]
    [InlineData("--replay run.replay --levels 2", "--replay cannot be combined with --levels")]
    [InlineData("--version=2", "option --version takes no value")]
    [InlineData("--level a.json --levels-dir b", "--level cannot be combined with --levels-dir")]
    [InlineData("--levels-dir /no/such/folder", "--levels-dir needs a folder of level files; there is no folder \"/no/such/folder\"")]
    [InlineData("--level /no/such/level.json", "--level needs a level file; there is no file \"/no/such/level.json\"")]
    [InlineData("--soak 2 --player dawdling", "--soak cannot be combined with --player")]
    [InlineData("--seeds 3", "--seeds only works with --winrates, --winrates-level, --head-up or --check-level")]
    [InlineData("--jobs 2", "--jobs only works with --winrates or --check-level")]
    [InlineData("--win-range 60-95", "--win-range only works with --check-level")]
    [InlineData("--levels 2", "--levels only works with --autoplay or --capture")]
    [InlineData("--dawdle 2", "--dawdle only works with --autoplay or --capture")]
    [InlineData("--winrates --jobs 0", "--jobs needs a whole number of at least 1 (got \"0\")")]
    [InlineData("--headless --replay /no/such.replay", "--replay needs a recording; there is no file \"/no/such.replay\"")]
    [InlineData("--new-game --level tower.json", "--new-game cannot be combined with --level")]
    // Options a tool would ignore beside the one that says what runs.
    [InlineData("--generate 3 --autoplay", "--generate cannot be combined with --autoplay")]
    [InlineData("--generate 3 --replay run.replay", "--generate cannot be combined with --replay")]
    [InlineData("--generate 3 --frames 10", "--generate cannot be combined with --frames")]
    [InlineData("--winrates --frames 10", "--winrates cannot be combined with --frames")]
    [InlineData("--winrates --record run.replay", "--winrates cannot be combined with --record")]
    [InlineData("--winrates --screenshot shot.png", "--winrates cannot be combined with --screenshot")]
    [InlineData("--winrates --level tower.json", "--winrates cannot be combined with --level")]
    [InlineData("--winrates --winrates-level 2", "--winrates cannot be combined with --winrates-level")]
    [InlineData("--soak 2 --frames 10", "--soak cannot be combined with --frames")]
    [InlineData("--soak 2 --width 600", "--soak cannot be combined with --width")]
    [InlineData("--soak 2 --scene Game", "--soak cannot be combined with --scene")]
    [InlineData("--headless --autoplay --width 600", "--headless cannot be combined with --width")]
    [InlineData("--headless --autoplay --msaa", "--headless cannot be combined with --msaa")]
    [InlineData("--headless --replay run.replay --scene Game", "--headless cannot be combined with --scene")]
    [InlineData("--replay run.replay --seed 3", "--replay cannot be combined with --seed")]
    [InlineData("--capture win --screenshot win.png --frames 10", "--capture cannot be combined with --frames")]
    [InlineData("--scene Nowhere", "--scene takes one of Boot, Game (got \"Nowhere\")")]
    [InlineData("--winrates-level 99", "--winrates-level 99: there are 24 levels")]
    // What is echoed stays on its line.
    [InlineData("--autoplay --levels 1\n[Error]", "--levels needs a whole number of at least 1 (got \"1\\n[Error]\")")]
    [InlineData("--scene \u001b[2J\rBoot", "--scene takes one of Boot, Game (got \"\\u001B[2J\\rBoot\")")]
    public void A_refused_command_line_says_what_is_wrong_in_one_line_and_where_the_options_are(string args, string message)
    {
        // Where a line has several faults only one is reported: with --soak, --capture and bad
        // values together, the forbidden combination comes before the values.
        var (code, output, error) = RunCommandLine(args.Split(' '));
        Assert.Equal(ExitCodes.BadOptions, code);
        Assert.Equal("", output);
        // The whole of standard error must be these two lines, so extra text fails too.
        Assert.Equal(new[] { $"slingclimb: {message}", "Try 'slingclimb --help' for the options." }, error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_hosts_options_and_the_games_own_on_standard_output(string flag)
    {
        var (code, output, error) = RunCommandLine(flag);
        // Help that was asked for is a success: it goes to standard output and leaves standard
        // error empty.
        Assert.Equal((ExitCodes.Ok, ""), (code, error));
        Assert.StartsWith("usage: slingclimb [options]", output);
        foreach (var name in new[] { "--width W", "--screenshot PATH", "--version", "--autoplay", "--capture STATE", "(title, start, playing, win, lose)" })
            Assert.Contains(name, output);
    }

    [Fact]
    public void Version_prints_the_command_and_its_version_without_the_source_revision()
    {
        var (code, output, _) = RunCommandLine("--version");
        Assert.Equal(ExitCodes.Ok, code);
        // The pattern allows a suffix after the three numbers but no plus sign, which is where
        // build metadata such as a source revision starts.
        Assert.Matches(@"^slingclimb \d+\.\d+\.\d+[^+\s]*\n$", output);
    }

    /// <summary>The executable in process, for command lines it answers without playing: what it returns and writes.</summary>
    private static (int Code, string Output, string Error) RunCommandLine(params string[] args)
    {
        // The line ending is fixed so that the comparisons and the splitting on \n hold on every
        // platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    // Window pixels (origin top-left) to logical 1080 x 1920 pixels (origin bottom-left).
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 1920)]           // exact fit: top-left corner
    [InlineData(540, 960, 540, 960, 1080, 0)]       // bottom-right corner
    [InlineData(540, 960, 270, 240, 540, 1440)]     // a point in the upper half
    [InlineData(1080, 960, 270, 0, 0, 1920)]        // wide window: bars left and right, the screen starts at x = 270
    [InlineData(1080, 960, 540, 480, 540, 960)]     // its centre is the screen's centre
    [InlineData(540, 1200, 0, 120, 0, 1920)]        // tall window: bars above and below
    public void Window_points_map_to_logical_screen_points_through_the_letterbox(float ww, float wh, float x, float y, float lx, float ly)
    {
        // In a 1080 x 960 window the height decides: the scale is 960 / 1920 = 0.5, the screen is
        // 540 wide, and (1080 - 540) / 2 = 270 remains as a bar on each side. Window point (270,
        // 0) is therefore logical (0, 1920).
        var box = new Letterbox(ww, wh, 1080, 1920);
        Vector2 logical = box.WindowToLogical(new Vector2(x, y));
        Assert.Equal(lx, logical.X, 2);
        Assert.Equal(ly, logical.Y, 2);
        // Mapping back must give the starting point, which ties the two directions to each other.
        Vector2 back = box.LogicalToWindow(logical);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    /// <summary>
    /// Output holds all of standard output followed by all of standard error, so the order between
    /// the two streams is lost.
    /// </summary>
    private sealed record Run(int ExitCode, string Output);

    /// <summary>Runs the built game. With a display: the real one, else a virtual one from xvfb-run. Without: no display variables at all.</summary>
    private static Run RunGame(bool withDisplay, params string[] args) => RunGame(withDisplay, null, args);

    /// <summary>
    /// Picks the launcher, sets up the child's environment, waits for it and gathers its output.
    /// With a display wanted but none present it goes through xvfb-run; if that is missing too, the
    /// test fails under CI and is skipped elsewhere.
    /// </summary>
    private static Run RunGame(bool withDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.True(File.Exists(GameDll), $"the game is not built next to the tests: {GameDll}");
        // Redirecting the streams and changing the child's environment both require
        // UseShellExecute to be off.
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (withDisplay && !haveDisplay)
        {
            string? xvfb = FindOnPath("xvfb-run");
            if (xvfb is null)
            {
                // Anywhere else a machine without a display skips the window; CI exists to prove it.
                const string reason = "no display and no xvfb-run: install xvfb and libgl1-mesa-dri or set DISPLAY to test the window";
                // Fail and Skip both throw, so the code after this block can rely on xvfb being
                // found.
                if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Assert.Fail(reason + " (CI=true needs the window)");
                TestContext.Current.SendDiagnosticMessage($"skipped: {reason}");
                Assert.Skip(reason);
            }
            info.FileName = xvfb!;
            // xvfb-run -a takes the first free server number from 99 up, and two runs starting at
            // once (parallel tests, other test runs on the machine) can race for it: start the
            // search somewhere random instead.
            string first = System.Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // -noreset: an X server resets when its last client leaves and then signals xvfb-run,
            // which, caught in its clean-up, exits 5 instead of with the game's code.
            foreach (var a in new[] { "-a", "-n", first, "-s", "-screen 0 1280x1024x24 -noreset", "dotnet", GameDll }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = "dotnet";
            info.ArgumentList.Add(GameDll);
        }
        // Added after the game's path in both branches, so these go to the game and not to dotnet
        // or xvfb-run.
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment) info.Environment[name] = value;
        // The child's environment starts as a copy of this process's, so removing entries here
        // leaves the tests' own environment alone.
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        // One window at a time: software GL is the slow part, and Xvfb servers are started one by one.
        using var turn = withDisplay ? WindowTurn.Take() : null;
        // Declared after the turn and so disposed before it: the next window waits until this
        // process object is released.
        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills a pipe nobody empties would block,
        // and the wait would run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // Under xvfb-run the game is a descendant of the started process, so the whole tree
            // has to be killed.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 3 minutes");
        }
        p.WaitForExit();
        return new Run(p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Holding an instance means holding the turn; disposing it passes the turn on. Each instance
    /// must be disposed once, since a second release would exceed the semaphore's maximum of 1 and
    /// throw.
    /// </summary>
    private sealed class WindowTurn : IDisposable
    {
        /// <summary>
        /// Static, so the single place is shared by all tests in this process; it does not reach
        /// other processes.
        /// </summary>
        private static readonly SemaphoreSlim Gate = new(1, 1);

        public static WindowTurn Take()
        {
            Gate.Wait();
            return new WindowTurn();
        }

        public void Dispose() => Gate.Release();
    }

    /// <summary>
    /// Tries the PATH folders in order and returns the first match, or null when none has the file.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
