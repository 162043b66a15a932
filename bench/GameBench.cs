/*
 * Measures what the game costs to start and to run, and holds the numbers against fixed targets.
 * Run calls Measure, which takes the headless numbers first, then the window numbers if a display
 * answers, collects a line of text for each missed target and packs the results into a Report; Run
 * prints that as JSON or as a table. Start-up has to be measured before the rest, because it is
 * counted from the start of the process. MeasureStartup, MeasureFrames and MeasureClimbers each
 * build and dispose a host of their own, yet they read the game through shared statics such as
 * GameInstance and GameSceneContent.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Brisvane.Bench;

/// <summary>
/// The game's own numbers, headless: time per frame in the middle of an attempt (median and p99),
/// bytes allocated per frame, the share of the frame spent in physics, the frame against a bare
/// solver step of the same bodies, start-up to the first frame, and frame time with 2, 8 and 32
/// climbers. Under a display it also measures frames per second of the game scene in the window.
/// </summary>
public static class GameBench
{
    /// <summary>
    /// Carries raw, unrounded numbers from Measure to Run. The nullable members stay null when the
    /// window was not asked for or could not be measured, so readers must test them;
    /// FrameToRawRatio and PhysicsToBareRatio are NaN instead when their divisor is zero.
    /// </summary>
    public sealed record Report(
        double StartupSeconds,
        double GameSceneBuildSeconds,
        double MedianFrameMs,
        double P99FrameMs,
        double BytesPerFrame,
        double PhysicsShare,
        double MedianRawStepMs,
        double FrameToRawRatio,
        IReadOnlyDictionary<int, double> MedianFrameMsByClimbers,
        double? WindowFps,
        double HeadlessBytesTenAttempts,
        double BareWorldStepMs,
        double PhysicsToBareRatio,
        StartupBench.Result? Startup,
        double? FloorFrameMs,
        SessionBench.WindowResult? Session,
        WindowCpuBench.Result? Cpu,
        IReadOnlyList<string> Misses)
    {
        /// <summary>
        /// Turns frames per second back into milliseconds before dividing: 500 fps is 2 ms, and
        /// against a floor frame of 0.5 ms the ratio is 4. A missing or zero floor gives null
        /// rather than an infinite ratio.
        /// </summary>
        public double? WindowToFloorRatio => WindowFps is { } f && FloorFrameMs is { } floor && floor > 0 ? 1000.0 / f / floor : null;

        /// <summary>The worse of headless and windowed, over ten attempts.</summary>
        public double BytesTenAttempts => Session is { } s ? Math.Max(s.BytesPerFrame, HeadlessBytesTenAttempts) : HeadlessBytesTenAttempts;
    }

    /// <summary>
    /// The targets are upper limits except TargetFps, which is a lower one. A value equal to its
    /// target passes, since Measure compares with a strict greater-than or less-than.
    /// </summary>
    public const double TargetMedianMs = 0.3;
    public const double TargetBytesPerFrame = 32;
    public const double TargetRatio = 1.5;
    public const double TargetStartupSeconds = 0.8;
    public const double TargetFps = 60;
    public const double TargetStartupToFloor = 2;
    public const double TargetWorstFrameMs = 33;
    /// <summary>
    /// A fraction, not a time: the cost per climber with 128 of them may be up to 1.2 times the
    /// cost per climber with 2.
    /// </summary>
    public const double TargetPerClimberGrowth = 0.2;
    public const double TargetPhysicsToBare = 1.1;
    public const double TargetStillToFloor = 1.5;
    public const double TargetPlayToFloor = 3;
    /// <summary>
    /// One limit shared by both window sizes, 540x960 and 1080x1920, because each is compared with
    /// a floor ratio of its own.
    /// </summary>
    public const double TargetPixelsToFloor = 3;
    public const double TargetBootToTitleMs = 33;
    public const double TargetRssToFloor = 2;

    /// <summary>
    /// Returns 0 whether or not targets were missed, so a script that wants to fail on a miss has
    /// to read the misses from the output.
    /// </summary>
    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        bool noWindow = args.Contains("--no-window");
        int frames = 3000;
        // Everything is measured before the first line is printed, so console output does not fall
        // inside a timing.
        var report = Measure(frames, measureWindow: !noWindow);
        if (json)
        {
            // Sections that were not measured are written as null, which keeps the keys the same
            // on each run. The serializer rejects NaN and infinity by default, hence the IsFinite
            // tests on the boot and memory numbers. The pattern variables (st, st2, st3) need
            // different names because they share the scope of this one statement.
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                startup_seconds = Round(report.StartupSeconds, 3),
                game_scene_build_seconds = Round(report.GameSceneBuildSeconds, 3),
                frame_ms_median = Round(report.MedianFrameMs, 4),
                frame_ms_p99 = Round(report.P99FrameMs, 4),
                bytes_per_frame = Round(report.BytesPerFrame, 2),
                physics_share = Round(report.PhysicsShare, 3),
                raw_step_ms_median = Round(report.MedianRawStepMs, 4),
                frame_to_raw_ratio = Round(report.FrameToRawRatio, 3),
                bare_world_step_ms_median = Round(report.BareWorldStepMs, 4),
                physics_to_bare_ratio = Round(report.PhysicsToBareRatio, 3),
                frame_ms_by_climbers = report.MedianFrameMsByClimbers.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => Round(kv.Value, 4)),
                window_fps = report.WindowFps is { } f ? Round(f, 1) : (double?)null,
                frames_measured = frames,
                startup_to_floor_ratio = report.Startup is { } st ? Round(st.Ratio, 2) : (double?)null,
                startup_window_seconds = report.Startup is { } st2 ? Round(st2.GameSeconds, 3) : (double?)null,
                startup_floor_seconds = report.Startup is { } st3 ? Round(st3.FloorSeconds, 3) : (double?)null,
                startup_build = report.Startup?.Build,
                startup_to_floor_ratio_dev_build = report.Startup is { } st4 ? Round(st4.DevRatio, 2) : (double?)null,
                startup_window_seconds_dev_build = report.Startup is { } st5 ? Round(st5.DevSeconds, 3) : (double?)null,
                worst_frame_ms = report.Session is { } se ? Round(se.WorstFrameMs, 1) : (double?)null,
                worst_frame_at = report.Session?.WorstFrameWhere,
                draw_calls_per_frame = report.Session is { } se2 ? Round(se2.DrawCallsPerFrame, 1) : (double?)null,
                window_frame_ms = report.WindowFps is { } f2 ? Round(1000.0 / f2, 3) : (double?)null,
                floor_frame_ms = report.FloorFrameMs is { } fl ? Round(fl, 3) : (double?)null,
                window_to_floor_ratio = report.WindowToFloorRatio is { } wr ? Round(wr, 2) : (double?)null,
                bytes_per_frame_ten_attempts = Round(report.BytesTenAttempts, 2),
                bytes_per_frame_ten_attempts_headless = Round(report.HeadlessBytesTenAttempts, 2),
                bytes_per_frame_ten_attempts_window = report.Session is { } se3 ? Round(se3.BytesPerFrame, 2) : (double?)null,
                targets = new
                {
                    frame_ms_median = TargetMedianMs, bytes_per_frame = TargetBytesPerFrame, frame_to_raw_ratio = TargetRatio,
                    startup_seconds = TargetStartupSeconds, window_fps = TargetFps, startup_to_floor_ratio = TargetStartupToFloor,
                    worst_frame_ms = TargetWorstFrameMs, bytes_per_frame_ten_attempts = 0, physics_to_bare_ratio = TargetPhysicsToBare,
                    still_cpu_to_floor_ratio = TargetStillToFloor, play_cpu_to_floor_ratio = TargetPlayToFloor,
                    cpu_per_frame_to_floor_540x960 = TargetPixelsToFloor, cpu_per_frame_to_floor_1080x1920 = TargetPixelsToFloor,
                    frames_over_33ms_1080p = 0, boot_to_title_frame_ms = TargetBootToTitleMs, rss_to_floor_ratio = TargetRssToFloor,
                },
                still_cpu_to_floor_ratio = report.Cpu is { } c1 ? Round(c1.Still.Median, 2) : (double?)null,
                play_cpu_to_floor_ratio = report.Cpu is { } c2 ? Round(c2.Play60.Median, 2) : (double?)null,
                cpu_per_frame_to_floor_540x960 = report.Cpu is { } c3 ? Round(c3.Unthrottled540.Median, 2) : (double?)null,
                cpu_per_frame_to_floor_1080x1920 = report.Cpu is { } c4 ? Round(c4.Unthrottled1080.Median, 2) : (double?)null,
                frames_over_33ms_1080p = report.Cpu?.Minute1080.FramesOver33Ms,
                boot_to_title_frame_ms = report.Startup is { } st6 && double.IsFinite(st6.BootToTitleMs) ? Round(st6.BootToTitleMs, 1) : (double?)null,
                rss_to_floor_ratio = report.Startup is { } st7 && double.IsFinite(st7.MemoryRatio) ? Round(st7.MemoryRatio, 2) : (double?)null,
                window_cpu = report.Cpu is { } c5 ? new
                {
                    rounds = c5.Rounds,
                    title = Detail(c5.Title),
                    paused = Detail(c5.Paused),
                    play_60hz = Detail(c5.Play60),
                    play_unthrottled_540x960 = Detail(c5.Unthrottled540),
                    play_unthrottled_1080x1920 = Detail(c5.Unthrottled1080),
                    minute_1080x1920 = new
                    {
                        frames = c5.Minute1080.Frames, over_33ms = c5.Minute1080.FramesOver33Ms, worst_ms = Round(c5.Minute1080.WorstFrameMs, 1),
                        fps = Round(1000.0 / c5.Minute1080.WallMsPerFrame, 1), cpu_ms_per_frame = Round(c5.Minute1080.CpuMsPerFrame, 2), render_scale = c5.Minute1080.RenderScale,
                    },
                } : null,
                title_rss_mb = report.Startup is { } st8 && double.IsFinite(st8.TitleMegabytes) ? Round(st8.TitleMegabytes, 1) : (double?)null,
                floor_rss_mb = report.Startup is { } st9 && double.IsFinite(st9.FloorMegabytes) ? Round(st9.FloorMegabytes, 1) : (double?)null,
                misses = report.Misses,
            }));
        }
        else
        {
            Console.WriteLine("game (headless, Release, one thread)");
            Row("start-up to the first frame", $"{report.StartupSeconds:F3} s", $"<= {TargetStartupSeconds} s");
            Row("game scene build", $"{report.GameSceneBuildSeconds:F3} s", "");
            Row("frame mid-attempt, median", $"{report.MedianFrameMs:F4} ms", $"<= {TargetMedianMs} ms");
            Row("frame mid-attempt, p99", $"{report.P99FrameMs:F4} ms", "");
            Row($"allocated per frame ({frames})", $"{report.BytesPerFrame:F1} bytes", $"<= {TargetBytesPerFrame}");
            Row("share of the frame in physics", $"{report.PhysicsShare * 100:F1} %", "");
            Row("bare solver step, median", $"{report.MedianRawStepMs:F4} ms", "");
            Row("frame / bare solver step", $"{report.FrameToRawRatio:F2}", $"<= {TargetRatio}");
            Row("bare world of the same bodies", $"{report.BareWorldStepMs:F4} ms", "a step, the game's state copied in");
            Row("frame / bare world step", $"{report.PhysicsToBareRatio:F3}", $"<= {TargetPhysicsToBare}");
            // The dictionary is sorted, so the rows come out from the fewest climbers to the most.
            // No limit is printed here; growth is judged in Measure from the differences between
            // these medians.
            foreach (var (n, ms) in report.MedianFrameMsByClimbers) Row($"frame with {n} climbers", $"{ms:F4} ms", "linear");
            // The null that prints as "no display" is also what --no-window leaves behind.
            Row("window, game scene (540x960)", report.WindowFps is { } fps ? $"{fps:F1} fps" : "no display", $">= {TargetFps}");
            if (report.WindowToFloorRatio is { } wr) Row("window frame / bare window frame", $"{wr:F2}", $"({report.FloorFrameMs:F3} ms bare)");
            if (report.Startup is { } st)
            {
                Row("start-up / bare window start-up", $"{st.Ratio:F2}", $"<= {TargetStartupToFloor} ({st.GameSeconds:F3} s against {st.FloorSeconds:F3} s; {st.Build})");
                Row("the same, dev build", $"{st.DevRatio:F2}", $"({st.DevSeconds:F3} s; {StartupBench.DevBuild})");
            }
            if (report.Session is { } se)
            {
                Row("worst frame, title to a retry", $"{se.WorstFrameMs:F1} ms", $"<= {TargetWorstFrameMs} ({se.WorstFrameWhere})");
                Row("draw calls a frame in play", $"{se.DrawCallsPerFrame:F1}", "");
                Row($"allocated per frame, {SessionBench.Attempts} attempts, window", $"{se.BytesPerFrame:F2} bytes", "0");
            }
            Row($"allocated per frame, {SessionBench.Attempts} attempts, headless", $"{report.HeadlessBytesTenAttempts:F2} bytes", "0");
            if (report.Startup is { } sm)
            {
                Row("boot screen to title, player's build", $"{sm.BootToTitleMs:F1} ms", $"<= {TargetBootToTitleMs} (the frame the title first shows in)");
                Row("memory on the title / bare window", $"{sm.MemoryRatio:F2}", $"<= {TargetRssToFloor} ({sm.TitleMegabytes:F0} MB against {sm.FloorMegabytes:F0} MB, both ahead of time)");
            }
            if (report.Cpu is { } cpu) WindowCpuBench.Print(cpu, Console.Out);
            if (report.Misses.Count == 0) Console.WriteLine("all targets met");
            foreach (var m in report.Misses) Console.WriteLine("MISS " + m);
        }
        return 0;
    }

    /// <summary>
    /// Typed as object because the result is anonymous; the serializer goes by the runtime type of
    /// such a property, so the fields still reach the JSON.
    /// </summary>
    private static object Detail(WindowCpuBench.Ratio r) => new
    {
        ratio = Round(r.Median, 2), low = Round(r.Low, 2), high = Round(r.High, 2), spread = Round(r.Spread, 3),
        game_cpu_ms_per_frame = Round(r.GameCpuMs, 2), floor_cpu_ms_per_frame = Round(r.FloorCpuMs, 2),
    };

    /// <summary>
    /// Pads the label to 32 characters on the right and the value to 14 on the left. Longer text is
    /// not cut; it pushes the columns after it along.
    /// </summary>
    private static void Row(string what, string value, string target) => Console.WriteLine($"  {what,-32} {value,14}   {target}");

    /// <summary>
    /// Used for the JSON only. Targets are checked against unrounded values, so a ratio of 1.5004
    /// is written as 1.5 and still listed as a miss over 1.5.
    /// </summary>
    private static double Round(double v, int digits) => Math.Round(v, digits);

    /// <summary>A course tall enough that an attempt never ends while it is measured.</summary>
    private static readonly LevelDefinition LongCourse =
        LevelFile.Parse("""{ "title": "Bench", "end": 4000, "wall": [ { "from": -40, "to": 4100 } ] }""", "bench.json", HeadlessGame.Rules, out _)!;

    /// <summary>
    /// Needs at least one frame, since the medians index into arrays of that length. With
    /// measureWindow false the window, floor, session and processor measurements are skipped and
    /// their targets add no misses.
    /// </summary>
    public static Report Measure(int frames, bool measureWindow)
    {
        var misses = new List<string>();
        Log.ClearSinks(); // measure the game, not the console
        // Has to stay ahead of the other measurements: it subtracts the process start time from
        // the clock, so work done earlier would be counted as start-up.
        double startup = MeasureStartup(out double sceneBuild);

        var (median, p99, bytes, physicsShare, rawMedian) = MeasureFrames(frames, out double bareMedian);
        // A frame of 0.21 ms against a bare step of 0.20 ms gives 1.05, inside the 1.1 target.
        // With a zero divisor the result is NaN, which compares false below and so adds no miss.
        double physicsToBare = bareMedian > 0 ? median / bareMedian : double.NaN;
        double ratio = rawMedian > 0 ? median / rawMedian : double.NaN;

        var byClimbers = new SortedDictionary<int, double>();
        // The growth checks further down look up the keys 2, 8, 32 and 128 directly, so dropping
        // one from this list makes them throw. The largest crowd is timed over 300 frames instead
        // of 600 to limit the run time.
        foreach (int n in new[] { 2, 8, 32, 128 }) byClimbers[n] = MeasureClimbers(n, n >= 128 ? 300 : 600);
        double tenAttempts = SessionBench.HeadlessBytesPerFrame();

        // Acts as the probe for a display. If it comes back null, the four measurements after it
        // are skipped rather than each failing to open a window.
        double? fps = measureWindow ? GameFpsBench.Measure() : null;
        double? floorMs = fps is not null ? FloorWindow.MeasureFrameMs() : null;
        var startupRun = fps is not null ? StartupBench.Measure() : null;
        var session = fps is not null ? SessionBench.MeasureWindow() : null;
        // Progress goes to the error stream, which keeps standard output pure JSON under --json.
        var cpu = fps is not null ? WindowCpuBench.Measure(progress: Console.Error) : null;

        if (startup > TargetStartupSeconds) misses.Add($"start-up {startup:F3} s is over {TargetStartupSeconds} s");
        if (median > TargetMedianMs) misses.Add($"median frame {median:F4} ms is over {TargetMedianMs} ms");
        if (bytes > TargetBytesPerFrame) misses.Add($"{bytes:F1} bytes per frame is over {TargetBytesPerFrame}");
        if (ratio > TargetRatio) misses.Add($"frame / bare step {ratio:F2} is over {TargetRatio}");
        if (physicsToBare > TargetPhysicsToBare) misses.Add($"frame / bare world step {physicsToBare:F3} is over {TargetPhysicsToBare}");
        // Cost of one added climber over two ranges: 2 to 8 adds 6 climbers, 8 to 32 adds 24.
        // Medians of 0.10, 0.16 and 0.40 ms give 0.01 ms in both ranges, which is linear growth.
        double perClimberSmall = (byClimbers[8] - byClimbers[2]) / 6.0, perClimberLarge = (byClimbers[32] - byClimbers[8]) / 24.0;
        // Allows 1.6 times the small slope plus 0.002 ms, so a slope of 0.01 may rise to 0.018.
        // The fixed part keeps timing noise from counting as growth when the slopes are close to
        // zero.
        if (perClimberLarge > perClimberSmall * 1.6 + 0.002) misses.Add($"cost per climber grows: {perClimberSmall:F4} ms from 2 to 8, {perClimberLarge:F4} ms from 8 to 32");
        if (fps is { } f && f < TargetFps) misses.Add($"window {f:F1} fps is under {TargetFps}");
        // Whole frame time shared out per climber, so the fixed cost of a frame weighs far more on
        // the 2 than on the 128. With 0.10 ms for 2 the share is 0.05 and the limit 0.06; 8 ms for
        // 128 is 0.0625 and a miss.
        double perTwo = byClimbers[2] / 2, perMany = byClimbers[128] / 128;
        if (perMany > perTwo * (1 + TargetPerClimberGrowth)) misses.Add($"cost per climber {perMany:F4} ms with 128 is over {perTwo:F4} ms with 2 by more than {TargetPerClimberGrowth:P0}");
        if (startupRun is { } sr && sr.Ratio > TargetStartupToFloor) misses.Add($"start-up {sr.GameSeconds:F3} s is {sr.Ratio:F2} times the bare window's {sr.FloorSeconds:F3} s");
        // The pattern matches only a run that exists and had failed starts. They are listed as a
        // miss even though the starts were repeated.
        if (startupRun is { FailedStarts: > 0 } sf) misses.Add($"{sf.FailedStarts} start(s) could not reach the display and were run again");
        if (session is { } ss && ss.WorstFrameMs > TargetWorstFrameMs) misses.Add($"worst frame {ss.WorstFrameMs:F1} ms ({ss.WorstFrameWhere}) is over {TargetWorstFrameMs} ms");
        if (session is { } sb && sb.BytesPerFrame > 0) misses.Add($"{sb.BytesPerFrame:F2} bytes per frame in play in the window over {SessionBench.Attempts} attempts");
        // Zero is the target over whole attempts, so any allocation counts, unlike the 32 bytes
        // allowed per frame in the middle of one.
        if (tenAttempts > 0) misses.Add($"{tenAttempts:F2} bytes per frame in play headless over {SessionBench.Attempts} attempts");
        if (cpu is { } cr)
        {
            if (cr.Still.Median > TargetStillToFloor) misses.Add($"a still screen costs {cr.Still} the floor's processor time a frame (target {TargetStillToFloor})");
            if (cr.Play60.Median > TargetPlayToFloor) misses.Add($"play at 60 Hz costs {cr.Play60} the floor's processor time a frame (target {TargetPlayToFloor})");
            if (cr.Unthrottled540.Median > TargetPixelsToFloor) misses.Add($"a frame at 540x960 costs {cr.Unthrottled540} the floor's (target {TargetPixelsToFloor})");
            if (cr.Unthrottled1080.Median > TargetPixelsToFloor) misses.Add($"a frame at 1080x1920 costs {cr.Unthrottled1080} the floor's (target {TargetPixelsToFloor})");
            if (cr.Minute1080.FramesOver33Ms > 0) misses.Add($"{cr.Minute1080.FramesOver33Ms} frames over 33 ms in a minute of play at 1080x1920");
        }
        // A NaN compares false here and on the next line, so a number that could not be taken
        // shows up as null in the JSON and not as a miss.
        if (startupRun is { } sb2 && sb2.BootToTitleMs > TargetBootToTitleMs) misses.Add($"the title first shows in a frame of {sb2.BootToTitleMs:F1} ms (target {TargetBootToTitleMs})");
        if (startupRun is { } sb3 && sb3.MemoryRatio > TargetRssToFloor) misses.Add($"memory on the title {sb3.TitleMegabytes:F0} MB is {sb3.MemoryRatio:F2} times the bare window's {sb3.FloorMegabytes:F0} MB");
        // The arguments are positional and many are plain doubles, so two swapped ones would still
        // compile. Keep this order in step with the record.
        return new Report(startup, sceneBuild, median, p99, bytes, physicsShare, rawMedian, ratio, byClimbers, fps, tenAttempts, bareMedian, physicsToBare, startupRun, floorMs, session, cpu, misses);
    }

    /// <summary>Process start to the first frame of the boot scene, as the game itself starts.</summary>
    private static double MeasureStartup(out double sceneBuild)
    {
        // StartTime is local time, which is why it is paired with DateTime.Now below. The span
        // therefore includes the runtime's own loading before Main.
        var started = Process.GetCurrentProcess().StartTime;
        using var host = new HeadlessHost(captureLog: false);
        GameCatalogue.Register(host.World.Scenes.Catalogue);
        host.World.Scenes.LoadSceneNow(BootScene.Name);
        host.Step();
        // Read before the game scene is touched, so the scene build is timed apart and not added
        // to start-up.
        double startup = (DateTime.Now - started).TotalSeconds;

        // Covers both the load call and the step after it, so work the scene puts off until its
        // first frame is counted too.
        var sw = Stopwatch.StartNew();
        host.World.Scenes.LoadScene(GameScene.Name);
        host.Step();
        sceneBuild = sw.Elapsed.TotalSeconds;
        return startup;
    }

    /// <summary>
    /// Works in three stages on one world: 3000 unrecorded frames, then the timed frames with a
    /// bare mirror stepped beside them, then the solver alone. The solver stage comes last because
    /// it moves the game's own bodies without the game's logic, after which the attempt is no
    /// longer a fair one to time.
    /// </summary>
    private static (double Median, double P99, double Bytes, double PhysicsShare, double RawMedian) MeasureFrames(int frames, out double bareMedian)
    {
        using var host = GameOnLongCourse();
        var world = host.World;
        world.Audio.Recording = false; // a list of sound calls kept for tests, not part of the game
        // The bot feeds the host's input, so BeforeFrame must run ahead of each frame for its
        // moves to count in that frame.
        var bot = new AutoplayBot(world, host.Input, 1, reactionFrames: 2);
        // Into the climb, and past the first thousands of steps while the compiler settles.
        for (int i = 0; i < 3000; i++)
        {
            bot.BeforeFrame();
            host.Step();
        }
        // Stops the run if warm-up did not lead into play, since the timings would then describe
        // some other state. The same test after the loop catches an attempt that ended meanwhile.
        if (GameInstance.GameflowMgr?.CurrentState is not PlayingGameState)
            throw new InvalidOperationException("the bench attempt is not being played");

        var times = new double[frames];
        var bareTimes = new double[frames];
        long bytes = 0, physicsTicks = 0, frameTicks = 0;
        // The same bodies in a world of their own, given the game's state each frame and stepped beside it.
        using var mirror = new BareSolverWorld(world);
        float fixedDt = world.Time.FixedDeltaTime;
        // Unrecorded steps, so the mirror is warm before its first timed one.
        for (int i = 0; i < 200; i++)
        {
            mirror.CopyState();
            mirror.TimedStep(fixedDt);
        }
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame();
            // The allocation counter is read outside the two timestamps, so its own cost stays out
            // of the frame time. It counts this thread alone; allocations on other threads are not
            // seen.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(host.FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            // Timestamp ticks to milliseconds: at a frequency of 1,000,000,000 a second, 250,000
            // ticks are 0.25 ms.
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            frameTicks += t1 - t0;
            physicsTicks += world.LastFramePhysicsTicks;
            // Done after the frame's clock and byte count have been read, so the mirror adds
            // nothing to the game's numbers. Copying each frame keeps the two worlds from drifting
            // apart.
            mirror.CopyState();
            bareTimes[i] = mirror.TimedStep(fixedDt);
        }
        Array.Sort(bareTimes);
        bareMedian = bareTimes[frames / 2];
        if (GameInstance.GameflowMgr?.CurrentState is not PlayingGameState)
            throw new InvalidOperationException("the attempt ended while it was measured");

        // The same bodies, stepped bare.
        var raw = new double[frames];
        float dt = world.Time.FixedDeltaTime;
        // Warm-up for the solver-only path, again not recorded.
        for (int i = 0; i < 200; i++) world.Physics.StepSolverOnly(dt);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Physics.StepSolverOnly(dt);
            raw[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Array.Sort(raw);
        // Indexes into the sorted arrays: with 3000 frames the median is element 1500 and p99
        // element 2970, leaving 29 slower frames above it. The physics share divides total by
        // total instead of averaging per-frame shares, so long frames weigh more.
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)bytes / frames, (double)physicsTicks / frameTicks, raw[frames / 2]);
    }

    /// <summary>Median frame time with this many climbers hanging and climbing on the long course.</summary>
    private static double MeasureClimbers(int climbers, int frames)
    {
        using var host = GameOnLongCourse();
        var world = host.World;
        // Read through a static that is filled by loading the game scene, so it must come after
        // GameOnLongCourse.
        var scene = GameSceneContent.Current!.Refs!;
        var ui = scene.Ui;
        host.Step(60);
        host.Click(ui.PlayButton);
        host.Step();
        // Each copy of the characters adds a climber and a rival, further along the wall.
        var template = scene.CharactersTemplate;
        // Starts at 1 because the scene already holds the first pair: for 8 climbers it adds 3
        // copies, at -3.5, -7 and -10.5 along z, and for 2 it adds none. An odd count rounds down
        // to whole pairs.
        for (int pair = 1; pair < climbers / 2; pair++)
            world.Instantiate(template, template.Transform.Position + new Vector3(0f, 0f, -3.5f * pair), Quaternion.Identity);
        // Lets the new copies settle into the scene before timing starts.
        host.Step(600);
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(host.FrameTime);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    /// <summary>The game scene on the long course, on the headless host.</summary>
    private static HeadlessHost GameOnLongCourse()
    {
        // The caller owns the returned host and must dispose it; both callers do so with a using
        // declaration.
        var host = new HeadlessHost(captureLog: false);
        host.World.Analytics = new RecordingAnalyticsKit();
        // The level source ignores its argument and offers just the long course. It has to be
        // registered before the scene is loaded, which is when the levels are needed.
        GameCatalogue.Register(host.World.Scenes.Catalogue, new GameOptions { Levels = _ => new[] { LongCourse } });
        host.World.Scenes.LoadSceneNow(GameScene.Name);
        return host;
    }
}
