namespace Brisvane.Bench;

/// <summary>
/// Start-up as a player waits for it: the game from process start to its first drawn frame (it
/// exits right after it), against the floor window doing the same, all as whole processes, taken
/// in turns and compared by their medians. The game is measured twice: as a player starts it (the
/// build the README publishes, made by the bench from this tree: <see cref="PlayerBuild"/>), and
/// as a developer runs it (`dotnet Slingclimb.dll`, the bench's own Release build).
/// </summary>
public static class StartupBench
{
    /// <param name="GameSeconds">The player's build (the dev build when none could be published: see <paramref name="Build"/>).</param>
    /// <param name="Build">What <paramref name="GameSeconds"/> measured.</param>
    public sealed record Result(double GameSeconds, double FloorSeconds, int FailedStarts, string Build, double DevSeconds)
    {
        public double Ratio => FloorSeconds > 0 ? GameSeconds / FloorSeconds : double.NaN;

        public double DevRatio => FloorSeconds > 0 ? DevSeconds / FloorSeconds : double.NaN;
    }

    public const string DevBuild = "dev build (dotnet Slingclimb.dll)";

    public static int Run(string[] args)
    {
        var r = Measure();
        if (r is null)
        {
            Console.WriteLine("no display: run under xvfb-run");
            return 1;
        }
        Console.WriteLine($"game to its first frame {r.GameSeconds:F3} s ({r.Build}), bare window {r.FloorSeconds:F3} s, ratio {r.Ratio:F2}");
        Console.WriteLine($"{DevBuild} {r.DevSeconds:F3} s, ratio {r.DevRatio:F2}");
        return 0;
    }

    /// <summary>Null when there is no display. Progress (the publishing) goes to standard error.</summary>
    public static Result? Measure(int runs = 7)
    {
        // One of each first, unmeasured: the files are in the disk cache after it.
        var probe = ChildProcess.RunBench("floor", "--first-frame");
        if (probe.Code != 0) return null;
        using var player = PlayerBuild.Publish(Console.Error, out string? why);
        Func<(int Code, string Output, double Seconds)> runDev = () => ChildProcess.RunGame(GameArgs);
        Func<(int Code, string Output, double Seconds)> runPlayer = player is null ? runDev : () => ChildProcess.RunExecutable(player.Executable, GameArgs);
        runDev();
        runPlayer();

        var game = new List<double>();
        var dev = new List<double>();
        var floor = new List<double>();
        int failed = 0;
        for (int i = 0; i < runs && failed < 3; i++)
        {
            var f = ChildProcess.RunBench("floor", "--first-frame");
            var g = runPlayer();
            var d = runDev();
            // A start that could not reach the display (it happens under a busy Xvfb) is counted and run again.
            if (f.Code != 0 || g.Code != 0 || d.Code != 0)
            {
                failed++;
                i--;
                continue;
            }
            floor.Add(f.Seconds);
            game.Add(g.Seconds);
            dev.Add(d.Seconds);
        }
        if (game.Count == 0) throw new InvalidOperationException("the game did not start in the window");
        string build = player is not null ? $"{player.Kind}, published by the bench" : $"{DevBuild}: no player's build ({why})";
        return new Result(Median(game), Median(floor), failed, build, Median(dev));
    }

    private static readonly string[] GameArgs = ["--hidden", "--frames", "1", "--width", "540", "--height", "960"];

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
