using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Tools;

namespace Brisvane.Bench;

/// <summary>
/// The game as a player meets it, played by the bot through the real input path. In the window,
/// from the boot scene on: the worst frame (simulation, drawing and presenting) over the title,
/// three levels won, a level lost and retried and on to the first jetpacks, the draw calls of a
/// frame in play, and the bytes allocated per frame in play over those ten attempts; headless,
/// the bytes over ten attempts.
/// </summary>
public static class SessionBench
{
    public const int Attempts = 10;

    public sealed record WindowResult(double WorstFrameMs, string WorstFrameWhere, double DrawCallsPerFrame, double BytesPerFrame, int Attempts, int Retries);

    public static int Run(string[] args)
    {
        Log.ClearSinks();
        Console.WriteLine($"headless, {Attempts} attempts: {HeadlessBytesPerFrame():F2} bytes per frame in play");
        var w = MeasureWindow();
        if (w is null)
        {
            Console.WriteLine("no display: run under xvfb-run");
            return 1;
        }
        Console.WriteLine($"window: worst frame {w.WorstFrameMs:F1} ms ({w.WorstFrameWhere}), {w.DrawCallsPerFrame:F1} draw calls a frame, " +
            $"{w.BytesPerFrame:F2} bytes per frame in play over {w.Attempts} attempts ({w.Retries} retries)");
        return 0;
    }

    /// <summary>Bytes allocated per frame in play over ten attempts of the whole game, headless.</summary>
    public static double HeadlessBytesPerFrame(int attempts = Attempts)
    {
        using var game = new HeadlessGame(seed: 1, captureLog: false);
        var world = game.World;
        // The headless host keeps a list of sound calls for tests; the game in a window keeps none.
        world.Audio.Recording = false;
        var bot = new AutoplayBot(world, game.Input, 1, reactionFrames: 2);
        var tracker = new AttemptTracker(world);
        long bytes = 0, frames = 0;
        for (int guard = 0; tracker.Results.Count < attempts && guard < 60 * 60 * 60; guard++)
        {
            bot.BeforeFrame();
            bool before = InPlay();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(game.Host.FrameTime);
            long used = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (before && InPlay())
            {
                bytes += used;
                frames++;
            }
            tracker.AfterFrame();
        }
        return frames > 0 ? (double)bytes / frames : double.NaN;
    }

    private static bool InPlay() => GameInstance.GameflowMgr?.CurrentState is PlayingGameState;

    /// <summary>The attempt a slow player plays (until it loses, at most <see cref="LoseTries"/> attempts), so the session has a lost level and its retry.</summary>
    public const int LoseAttempt = 4;

    private const int LoseTries = 3;

    /// <summary>
    /// The whole game in the window from the boot scene on: the title, levels 1 to 3 won, level 4
    /// lost by a dawdling player, its retry, and on to level 9 (the first jetpacks), ten attempts
    /// in all; the worst frame over all of it (every scene switch, level change, end panel, retry
    /// and first pick-up) and where it was. Null without a display.
    /// </summary>
    public static WindowResult? MeasureWindow(int attempts = Attempts)
    {
        var options = DesktopOptions.Parse(["--hidden", "--unthrottled", "--width", "540", "--height", "960", "--seed", "1"]);
        var host = new DesktopHost(options, GameCatalogue.Build(), "Slingclimb session") { FixedFrameTime = 1f / 60f };
        AutoplayBot? quick = null, dawdler = null;
        AttemptTracker? tracker = null;
        var clock = new Stopwatch();
        double worst = 0;
        string where = "";
        long bytes = 0, playFrames = 0, drawCalls = 0, allocMark = 0;
        int retries = 0, shown = 0;
        bool wasPlaying = false;
        string lastState = "";
        host.WorldCreated += w =>
        {
            var input = new ScriptedInput();
            w.Input.Source = input;
            w.Analytics = new RecordingAnalyticsKit();
            quick = new AutoplayBot(w, input, 1, reactionFrames: 2);
            dawdler = new AutoplayBot(w, input, 1, HumanModel.Dawdling);
            tracker = new AttemptTracker(w);
            tracker.Decided += r => { if (!r.Won) retries++; };
        };
        host.FrameShown += h =>
        {
            double ms = clock.Elapsed.TotalMilliseconds;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            shown++;
            var state = GameInstance.GameflowMgr?.CurrentState;
            bool playing = state is PlayingGameState;
            string name = state?.GetType().Name ?? "boot";
            int attempt = tracker!.Results.Count + 1;
            // From the second frame on (the first is start-up).
            if (shown > 1 && ms > worst)
            {
                worst = ms;
                where = $"frame {shown}, attempt {attempt}, {(name == lastState ? name : lastState + " to " + name)}: engine {h.LastSimulationMs:F1} ms, drawing {h.LastDrawMs:F1} ms, between frames {ms - h.LastSimulationMs - h.LastDrawMs:F1} ms";
            }
            if (wasPlaying && playing)
            {
                bytes += alloc - allocMark;
                playFrames++;
                drawCalls += h.DrawCalls;
            }
            wasPlaying = playing;
            lastState = name;
            tracker.AfterFrame();
            if (tracker.Results.Count >= attempts) h.RequestClose();
            // The slow player from the fourth attempt until it has lost one; the quick one otherwise.
            int next = tracker.Results.Count + 1;
            bool dawdle = retries == 0 && next >= LoseAttempt && next < LoseAttempt + LoseTries;
            (dawdle ? dawdler : quick)!.BeforeFrame();
            allocMark = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
        };
        clock.Start();
        int rc = host.Run();
        if (rc == DesktopHost.ExitNoDisplay) return null;
        return new WindowResult(worst, where, playFrames > 0 ? (double)drawCalls / playFrames : double.NaN,
            playFrames > 0 ? (double)bytes / playFrames : double.NaN, tracker?.Results.Count ?? 0, retries);
    }
}
