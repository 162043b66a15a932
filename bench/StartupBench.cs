namespace Brisvane.Bench;

/// <summary>
/// Start-up as a player waits for it: the game executable from process start to its first drawn
/// frame (it exits right after it), against the floor window doing the same, both as whole
/// processes, taken in turns and compared by their medians.
/// </summary>
public static class StartupBench
{
    public sealed record Result(double GameSeconds, double FloorSeconds, int FailedStarts)
    {
        public double Ratio => FloorSeconds > 0 ? GameSeconds / FloorSeconds : double.NaN;
    }

    public static int Run(string[] args)
    {
        var r = Measure();
        if (r is null)
        {
            Console.WriteLine("no display: run under xvfb-run");
            return 1;
        }
        Console.WriteLine($"game to its first frame {r.GameSeconds:F3} s, bare window {r.FloorSeconds:F3} s, ratio {r.Ratio:F2}");
        return 0;
    }

    /// <summary>Null when there is no display.</summary>
    public static Result? Measure(int runs = 5)
    {
        var game = new List<double>();
        var floor = new List<double>();
        // One of each first, unmeasured: the files are in the disk cache after it.
        var probe = ChildProcess.RunBench("floor", "--first-frame");
        if (probe.Code != 0) return null;
        ChildProcess.RunGame(GameArgs);
        int failed = 0;
        for (int i = 0; i < runs && failed < 3; i++)
        {
            var f = ChildProcess.RunBench("floor", "--first-frame");
            var g = ChildProcess.RunGame(GameArgs);
            // A start that could not reach the display (it happens under a busy Xvfb) is counted and run again.
            if (f.Code != 0 || g.Code != 0)
            {
                failed++;
                i--;
                continue;
            }
            floor.Add(f.Seconds);
            game.Add(g.Seconds);
        }
        if (game.Count == 0) throw new InvalidOperationException("the game did not start in the window");
        return new Result(Median(game), Median(floor), failed);
    }

    private static readonly string[] GameArgs = ["--hidden", "--frames", "1", "--width", "540", "--height", "960"];

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
