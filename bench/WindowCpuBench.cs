using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Raylib_cs;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Brisvane.Bench;

/// <summary>
/// What the window costs the machine, in processor time per frame (every thread, from /proc),
/// against the floor: a bare Raylib-cs window of the same size drawing one triangle with the same
/// frame limiter. Each measurement is a process of its own; the game and the floor are taken in
/// turns, round after round, and each ratio is the game's over the floor of its own round, so a
/// machine that gets busier or quieter during the run moves both. Reported: the median ratio of
/// the rounds and their spread. Measured: still screens (the title, a paused attempt) and play at
/// 60 frames a second, play unthrottled at 540x960 and at 1080x1920, and a minute of play at
/// 1080x1920 and 60 Hz for the frames over 33 ms.
/// </summary>
public static class WindowCpuBench
{
    public sealed record Sample(double CpuMsPerFrame, int Frames, double WallMsPerFrame, int FramesOver33Ms, double WorstFrameMs, double RenderScale);

    public sealed record Ratio(double Median, double Low, double High, double GameCpuMs, double FloorCpuMs)
    {
        /// <summary>How far the rounds spread about their median, as a share of it.</summary>
        public double Spread => Median > 0 ? (High - Low) / Median : double.NaN;

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Median:F2} ({Low:F2}-{High:F2}; {GameCpuMs:F2} ms against {FloorCpuMs:F2} ms)");
    }

    public sealed record Result(Ratio Title, Ratio Paused, Ratio Play60, Ratio Unthrottled540, Ratio Unthrottled1080, Sample Minute1080, int Rounds)
    {
        public Ratio Still => Title.Median >= Paused.Median ? Title : Paused;
    }

    public const int Rate = 60;

    public static int Run(string[] args)
    {
        int rounds = args.Contains("--rounds") ? int.Parse(args[Array.IndexOf(args, "--rounds") + 1], CultureInfo.InvariantCulture) : 3;
        var r = Measure(rounds, Console.Error);
        if (r is null)
        {
            Console.WriteLine("no display: run under xvfb-run");
            return 1;
        }
        Print(r, Console.Out);
        return 0;
    }

    public static void Print(Result r, TextWriter o)
    {
        o.WriteLine($"window processor time a frame against the floor (a bare window drawing one triangle), median of {r.Rounds} rounds (low-high):");
        o.WriteLine($"  title, 60 Hz, 540x960               {r.Title}");
        o.WriteLine($"  paused, 60 Hz, 540x960              {r.Paused}");
        o.WriteLine($"  play, 60 Hz, 540x960                {r.Play60}");
        o.WriteLine($"  play unthrottled, 540x960           {r.Unthrottled540}");
        o.WriteLine($"  play unthrottled, 1080x1920         {r.Unthrottled1080}");
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  a minute of play, 1080x1920, 60 Hz  {r.Minute1080.FramesOver33Ms} frames over 33 ms of {r.Minute1080.Frames} (worst {r.Minute1080.WorstFrameMs:F1} ms, {1000.0 / r.Minute1080.WallMsPerFrame:F1} fps, scene at {r.Minute1080.RenderScale:0.##})"));
    }

    /// <summary>Null without a display. Progress goes to <paramref name="progress"/>.</summary>
    public static Result? Measure(int rounds = 3, TextWriter? progress = null)
    {
        if (Child("floor", 540, 960, Rate, 30, 0) is null) return null;
        var title = new List<(double, double)>();
        var paused = new List<(double, double)>();
        var play60 = new List<(double, double)>();
        var fast540 = new List<(double, double)>();
        var fast1080 = new List<(double, double)>();
        for (int round = 0; round < rounds; round++)
        {
            progress?.WriteLine($"window cpu: round {round + 1} of {rounds}");
            var floor60 = Need(Child("floor", 540, 960, Rate, 480, 60));
            title.Add((Need(Child("title", 540, 960, Rate, 480, 240)).CpuMsPerFrame, floor60.CpuMsPerFrame));
            paused.Add((Need(Child("paused", 540, 960, Rate, 480, 360)).CpuMsPerFrame, floor60.CpuMsPerFrame));
            play60.Add((Need(Child("play", 540, 960, Rate, 480, 300)).CpuMsPerFrame, floor60.CpuMsPerFrame));
            var floorFast = Need(Child("floor", 540, 960, 0, 600, 60));
            fast540.Add((Need(Child("play", 540, 960, 0, 600, 300)).CpuMsPerFrame, floorFast.CpuMsPerFrame));
            var floorBig = Need(Child("floor", 1080, 1920, 0, 300, 60));
            fast1080.Add((Need(Child("play", 1080, 1920, 0, 300, 300)).CpuMsPerFrame, floorBig.CpuMsPerFrame));
        }
        progress?.WriteLine("window cpu: a minute of play at 1080x1920, 60 Hz");
        var minute = Need(Child("play", 1080, 1920, Rate, 3600, 300));
        return new Result(RatioOf(title), RatioOf(paused), RatioOf(play60), RatioOf(fast540), RatioOf(fast1080), minute, rounds);
    }

    private static Sample Need(Sample? s) => s ?? throw new InvalidOperationException("a window measurement did not run");

    private static Ratio RatioOf(List<(double Game, double Floor)> rounds)
    {
        var ratios = rounds.Select(r => r.Game / r.Floor).OrderBy(x => x).ToArray();
        var games = rounds.Select(r => r.Game).OrderBy(x => x).ToArray();
        var floors = rounds.Select(r => r.Floor).OrderBy(x => x).ToArray();
        return new Ratio(ratios[ratios.Length / 2], ratios[0], ratios[^1], games[games.Length / 2], floors[floors.Length / 2]);
    }

    /// <summary>One measurement in a process of its own; null when it could not open a window.</summary>
    private static Sample? Child(string kind, int width, int height, int rate, int frames, int warm)
    {
        var (code, output, _) = ChildProcess.RunBench("cpu-child", kind, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture),
            rate.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), warm.ToString(CultureInfo.InvariantCulture));
        if (code != 0) return null;
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
        return line is null ? null : JsonSerializer.Deserialize<Sample>(line);
    }

    /// <summary>The child's side: `cpu-child KIND WIDTH HEIGHT RATE FRAMES WARM` prints one JSON sample.</summary>
    public static int RunChild(string[] args)
    {
        string kind = args[0];
        int width = int.Parse(args[1], CultureInfo.InvariantCulture), height = int.Parse(args[2], CultureInfo.InvariantCulture);
        int rate = int.Parse(args[3], CultureInfo.InvariantCulture), frames = int.Parse(args[4], CultureInfo.InvariantCulture), warm = int.Parse(args[5], CultureInfo.InvariantCulture);
        Log.ClearSinks();
        var meter = new Meter(frames, warm);
        double scale = 1;
        int rc;
        if (kind == "floor") rc = Floor(width, height, rate, meter);
        else rc = Game(kind, width, height, rate, meter, out scale);
        if (rc != 0 || !meter.Done) return rc != 0 ? rc : 1;
        Console.WriteLine(JsonSerializer.Serialize(meter.Result(scale)));
        return 0;
    }

    /// <summary>Counts frames: the warm-up ones, then the measured ones, their processor time and the time between them.</summary>
    private sealed class Meter(int frames, int warm)
    {
        private readonly Stopwatch clock = new();
        private double cpuStart, cpuEnd, worst;
        private int seen, measured, over;
        private long lastTick;

        public bool Done => measured >= frames;

        /// <summary>After each shown frame; <paramref name="counts"/> false while the state to measure is not reached yet.</summary>
        public void Frame(bool counts = true)
        {
            long now = Stopwatch.GetTimestamp();
            if (!counts || seen < warm)
            {
                if (counts) seen++;
                lastTick = now;
                return;
            }
            if (measured == 0)
            {
                cpuStart = ProcessorTime.Milliseconds();
                clock.Restart();
            }
            else
            {
                double ms = (now - lastTick) * 1000.0 / Stopwatch.Frequency;
                worst = Math.Max(worst, ms);
                if (ms > 33.0) over++;
            }
            lastTick = now;
            measured++;
            if (measured == frames) cpuEnd = ProcessorTime.Milliseconds();
        }

        public Sample Result(double scale) =>
            new((cpuEnd - cpuStart) / (frames - 1), frames, clock.Elapsed.TotalMilliseconds / (frames - 1), over, worst, scale);
    }

    private static int Floor(int width, int height, int rate, Meter meter)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HiddenWindow;
        if (rate > 0) flags |= ConfigFlags.VSyncHint; // as the game asks
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(rate);
        while (!meter.Done)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.DrawTriangle(new(width * 0.5f, height * 0.1f), new(width * 0.1f, height * 0.9f), new(width * 0.9f, height * 0.9f), Raylib_cs.Color.Orange);
            Raylib.EndDrawing();
            meter.Frame();
            pacer.Wait();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A course tall enough that an attempt never ends while it is measured.</summary>
    private static readonly LevelDefinition LongCourse =
        LevelFile.Parse("""{ "title": "Bench", "end": 4000, "wall": [ { "from": -40, "to": 4100 } ] }""", "bench.json", HeadlessGame.Rules, out _)!;

    private static int Game(string kind, int width, int height, int rate, Meter meter, out double scale)
    {
        var args = new List<string> { "--hidden", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) };
        if (rate == 0) args.Add("--unthrottled");
        var options = DesktopOptions.Parse(args);
        var game = kind == "title" ? new GameOptions() : new GameOptions { Levels = _ => new[] { LongCourse } };
        var host = new DesktopHost(options, GameCatalogue.Build(game), "Slingclimb cpu") { FixedFrameTime = 1f / 60f, FirstScene = GameScene.Name };
        if (rate > 0) host.TargetFrameRate = rate;
        AutoplayBot? bot = null;
        ScriptedInput? input = null;
        int playing = 0;
        host.WorldCreated += w =>
        {
            input = new ScriptedInput();
            w.Input.Source = input;
            w.Analytics = new RecordingAnalyticsKit();
            bot = new AutoplayBot(w, input, 1, reactionFrames: 2);
        };
        host.FrameShown += h =>
        {
            var state = GameInstance.GameflowMgr?.CurrentState;
            bool inPlay = state is PlayingGameState;
            switch (kind)
            {
                case "title":
                    meter.Frame(state is TitleScreenGameState);
                    break;
                case "paused":
                    // Into the climb, then Esc; measured once the pause panel has come up.
                    if (inPlay && ++playing == 120) input!.KeyTap(Key.Escape);
                    meter.Frame(playing > 120);
                    if (playing <= 120) bot!.BeforeFrame();
                    break;
                default:
                    meter.Frame(inPlay);
                    bot!.BeforeFrame();
                    break;
            }
            if (meter.Done) h.RequestClose();
        };
        float lowest = 1f;
        host.FrameShown += h => lowest = MathF.Min(lowest, h.RenderScale);
        int rc = host.Run();
        scale = lowest; // the coarsest the scene was drawn at (a window that cannot hold its rate goes coarser)
        return rc;
    }
}
