using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Slingclimb.Composition;
using Slingclimb.Tools;

namespace Brisvane.Bench;

/// <summary>
/// Frames per second of the game scene in a real 540x960 window while the bot climbs: unthrottled,
/// every frame timed (simulation and drawing). Null when there is no display. Beside the frames
/// per second it reports the draw calls a frame and the processor time a frame over all of the
/// process's threads (the software GL's included), which swings far less than the frame time when
/// other programs load the machine.
/// </summary>
public static class GameFpsBench
{
    public sealed record Result(double Fps, double DrawCallsPerFrame, double CpuMsPerFrame);

    public static int Run(string[] args)
    {
        var r = MeasureDetailed(args.Contains("--msaa"));
        Console.WriteLine(r is { } f
            ? $"game scene: {f.Fps:F1} fps at 540x960 while climbing, {f.DrawCallsPerFrame:F1} draw calls a frame, {f.CpuMsPerFrame:F2} ms of processor time a frame"
            : "no display: run under xvfb-run");
        return r is null ? 1 : 0;
    }

    public static double? Measure(bool msaa = false, int warmup = 240, int frames = 600) => MeasureDetailed(msaa, warmup, frames)?.Fps;

    public static Result? MeasureDetailed(bool msaa = false, int warmup = 240, int frames = 600)
    {
        var args = new List<string> { "--hidden", "--unthrottled", "--width", "540", "--height", "960" };
        if (msaa) args.Add("--msaa");
        var options = DesktopOptions.Parse(args);
        var host = new DesktopHost(options, GameCatalogue.Build(), "Slingclimb fps") { FixedFrameTime = 1f / 60f, FirstScene = GameScene.Name };
        AutoplayBot? bot = null;
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        int shown = 0;
        long drawCalls = 0;
        TimeSpan cpuStart = default, cpuEnd = default;
        host.WorldCreated += w =>
        {
            var input = new ScriptedInput();
            w.Input.Source = input;
            w.Analytics = new RecordingAnalyticsKit();
            bot = new AutoplayBot(w, input, 1, reactionFrames: 2);
        };
        host.FrameShown += h =>
        {
            double ms = clock.Elapsed.TotalMilliseconds;
            shown++;
            bool playing = GameInstance.GameflowMgr?.CurrentState is PlayingGameState;
            if (shown > warmup && playing)
            {
                if (times.Count == 0) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                times.Add(ms);
                drawCalls += h.DrawCalls;
                if (times.Count == frames) cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
            }
            if (times.Count >= frames) h.RequestClose();
            bot?.BeforeFrame();
            clock.Restart();
        };
        int rc = host.Run();
        if (rc == DesktopHost.ExitNoDisplay || rc == DesktopHost.ExitNoOpenGl || times.Count == 0) return null;
        // The processor time spans the frames after the first measured one.
        double cpu = times.Count > 1 && cpuEnd > cpuStart ? (cpuEnd - cpuStart).TotalMilliseconds / (times.Count - 1) : double.NaN;
        return new Result(1000.0 / times.Average(), drawCalls / (double)times.Count, cpu);
    }
}
