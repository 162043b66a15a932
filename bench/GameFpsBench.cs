using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Slingclimb.Content;
using Slingclimb.Tools;

namespace Brisvane.Bench;

/// <summary>
/// Frames per second of the game scene in a real 540x960 window while the bot climbs: unthrottled,
/// every frame timed (simulation and drawing). Null when there is no display.
/// </summary>
public static class GameFpsBench
{
    public static int Run(string[] args)
    {
        var fps = Measure(args.Contains("--msaa"));
        Console.WriteLine(fps is { } f ? $"game scene: {f:F1} fps at 540x960 while climbing" : "no display: run under xvfb-run");
        return fps is null ? 1 : 0;
    }

    public static double? Measure(bool msaa = false, int warmup = 240, int frames = 600)
    {
        var args = new List<string> { "--hidden", "--unthrottled", "--width", "540", "--height", "960" };
        if (msaa) args.Add("--msaa");
        var options = DesktopOptions.Parse(args);
        var host = new DesktopHost(options, GameCatalogue.Build(), "Slingclimb fps") { FixedFrameTime = 1f / 60f, FirstScene = GameScene.Name };
        AutoplayBot? bot = null;
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        int shown = 0;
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
            if (shown > warmup && playing) times.Add(ms);
            if (times.Count >= frames) h.RequestClose();
            bot?.BeforeFrame();
            clock.Restart();
        };
        int rc = host.Run();
        if (rc == DesktopHost.ExitNoDisplay || rc == DesktopHost.ExitNoOpenGl || times.Count == 0) return null;
        return 1000.0 / times.Average();
    }
}
