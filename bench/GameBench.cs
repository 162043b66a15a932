using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Content;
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
        IReadOnlyList<string> Misses);

    public const double TargetMedianMs = 0.3;
    public const double TargetBytesPerFrame = 32;
    public const double TargetRatio = 1.5;
    public const double TargetStartupSeconds = 0.8;
    public const double TargetFps = 60;

    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        bool noWindow = args.Contains("--no-window");
        int frames = 3000;
        var report = Measure(frames, measureWindow: !noWindow);
        if (json)
        {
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
                frame_ms_by_climbers = report.MedianFrameMsByClimbers.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => Round(kv.Value, 4)),
                window_fps = report.WindowFps is { } f ? Round(f, 1) : (double?)null,
                frames_measured = frames,
                targets = new
                {
                    frame_ms_median = TargetMedianMs, bytes_per_frame = TargetBytesPerFrame, frame_to_raw_ratio = TargetRatio,
                    startup_seconds = TargetStartupSeconds, window_fps = TargetFps,
                },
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
            foreach (var (n, ms) in report.MedianFrameMsByClimbers) Row($"frame with {n} climbers", $"{ms:F4} ms", "linear");
            Row("window, game scene (540x960)", report.WindowFps is { } fps ? $"{fps:F1} fps" : "no display", $">= {TargetFps}");
            if (report.Misses.Count == 0) Console.WriteLine("all targets met");
            foreach (var m in report.Misses) Console.WriteLine("MISS " + m);
        }
        return 0;
    }

    private static void Row(string what, string value, string target) => Console.WriteLine($"  {what,-32} {value,14}   {target}");

    private static double Round(double v, int digits) => Math.Round(v, digits);

    /// <summary>A course tall enough that an attempt never ends while it is measured.</summary>
    private static readonly LevelDefinition LongCourse =
        LevelFile.Parse("""{ "title": "Bench", "end": 4000, "wall": [ { "from": -40, "to": 4100 } ] }""", "bench.json", out _)!;

    public static Report Measure(int frames, bool measureWindow)
    {
        var misses = new List<string>();
        Log.ClearSinks(); // measure the game, not the console
        double startup = MeasureStartup(out double sceneBuild);

        var (median, p99, bytes, physicsShare, rawMedian) = MeasureFrames(frames);
        double ratio = rawMedian > 0 ? median / rawMedian : double.NaN;

        var byClimbers = new SortedDictionary<int, double>();
        foreach (int n in new[] { 2, 8, 32 }) byClimbers[n] = MeasureClimbers(n, 600);

        double? fps = measureWindow ? GameFpsBench.Measure() : null;

        if (startup > TargetStartupSeconds) misses.Add($"start-up {startup:F3} s is over {TargetStartupSeconds} s");
        if (median > TargetMedianMs) misses.Add($"median frame {median:F4} ms is over {TargetMedianMs} ms");
        if (bytes > TargetBytesPerFrame) misses.Add($"{bytes:F1} bytes per frame is over {TargetBytesPerFrame}");
        if (ratio > TargetRatio) misses.Add($"frame / bare step {ratio:F2} is over {TargetRatio}");
        double perClimberSmall = (byClimbers[8] - byClimbers[2]) / 6.0, perClimberLarge = (byClimbers[32] - byClimbers[8]) / 24.0;
        if (perClimberLarge > perClimberSmall * 1.6 + 0.002) misses.Add($"cost per climber grows: {perClimberSmall:F4} ms from 2 to 8, {perClimberLarge:F4} ms from 8 to 32");
        if (fps is { } f && f < TargetFps) misses.Add($"window {f:F1} fps is under {TargetFps}");
        return new Report(startup, sceneBuild, median, p99, bytes, physicsShare, rawMedian, ratio, byClimbers, fps, misses);
    }

    /// <summary>Process start to the first frame of the boot scene, as the game itself starts.</summary>
    private static double MeasureStartup(out double sceneBuild)
    {
        var started = Process.GetCurrentProcess().StartTime;
        using var host = new HeadlessHost(captureLog: false);
        GameCatalogue.Register(host.World.Scenes.Catalogue);
        host.World.Scenes.LoadSceneNow(BootScene.Name);
        host.Step();
        double startup = (DateTime.Now - started).TotalSeconds;

        var sw = Stopwatch.StartNew();
        host.World.Scenes.LoadScene(GameScene.Name);
        host.Step();
        sceneBuild = sw.Elapsed.TotalSeconds;
        return startup;
    }

    private static (double Median, double P99, double Bytes, double PhysicsShare, double RawMedian) MeasureFrames(int frames)
    {
        using var host = GameOnLongCourse();
        var world = host.World;
        var bot = new AutoplayBot(world, host.Input, 1, reactionFrames: 2);
        // Into the climb, and past the first thousands of steps while the compiler settles.
        for (int i = 0; i < 3000; i++)
        {
            bot.BeforeFrame();
            host.Step();
        }
        if (GameInstance.GameflowMgr?.CurrentState is not PlayingGameState)
            throw new InvalidOperationException("the bench attempt is not being played");

        var times = new double[frames];
        long bytes = 0, physicsTicks = 0, frameTicks = 0;
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(host.FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            frameTicks += t1 - t0;
            physicsTicks += world.LastFramePhysicsTicks;
        }
        if (GameInstance.GameflowMgr?.CurrentState is not PlayingGameState)
            throw new InvalidOperationException("the attempt ended while it was measured");

        // The same bodies, stepped bare.
        var raw = new double[frames];
        float dt = world.Time.FixedDeltaTime;
        for (int i = 0; i < 200; i++) world.Physics.StepSolverOnly(dt);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Physics.StepSolverOnly(dt);
            raw[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Array.Sort(raw);
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)bytes / frames, (double)physicsTicks / frameTicks, raw[frames / 2]);
    }

    /// <summary>Median frame time with this many climbers hanging and climbing on the long course.</summary>
    private static double MeasureClimbers(int climbers, int frames)
    {
        using var host = GameOnLongCourse();
        var world = host.World;
        var ui = GameScene.Last!.Ui;
        host.Step(60);
        host.Click(ui.PlayButton);
        host.Step();
        // Each copy of the characters adds a climber and a rival, further along the wall.
        var template = GameScene.Last.CharactersTemplate;
        for (int pair = 1; pair < climbers / 2; pair++)
            world.Instantiate(template, template.Transform.Position + new Vector3(0f, 0f, -3.5f * pair), Quaternion.Identity);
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
        var previous = GameScene.LevelSource;
        GameScene.LevelSource = () => new[] { LongCourse };
        var host = new HeadlessHost(captureLog: false);
        try
        {
            host.World.Analytics = new RecordingAnalyticsKit();
            GameCatalogue.Register(host.World.Scenes.Catalogue);
            host.World.Scenes.LoadSceneNow(GameScene.Name);
        }
        finally
        {
            GameScene.LevelSource = previous;
        }
        return host;
    }
}
