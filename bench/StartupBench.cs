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
    /// <param name="BootToTitleMs">The frame the title first shows in, after the boot screen, in the player's build (the longest of the runs).</param>
    /// <param name="TitleMegabytes">Resident memory of the player's build on the title (the median of the runs).</param>
    /// <param name="FloorMegabytes">The same for a bare window built ahead of time (bench/FloorApp).</param>
    public sealed record Result(double GameSeconds, double FloorSeconds, int FailedStarts, string Build, double DevSeconds,
        double BootToTitleMs = double.NaN, double TitleMegabytes = double.NaN, double FloorMegabytes = double.NaN)
    {
        public double MemoryRatio => FloorMegabytes > 0 ? TitleMegabytes / FloorMegabytes : double.NaN;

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
        Console.WriteLine($"boot screen to title, player's build: {r.BootToTitleMs:F1} ms (the frame the title first shows in, the longest of three starts)");
        Console.WriteLine($"memory on the title: {r.TitleMegabytes:F0} MB against {r.FloorMegabytes:F0} MB for the bare window, ratio {r.MemoryRatio:F2}");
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

        // The player's build through the boot screen onto the title, as a player meets it (at 60 Hz):
        // the frame the title first shows in, and the resident memory once it shows.
        var switches = new List<double>();
        var resident = new List<double>();
        for (int i = 0; i < 3 && player is not null; i++)
        {
            var (code, _, trace) = ChildProcess.RunTraced(player.Executable, TitleArgs);
            if (code != 0) continue;
            if (Traced(trace, "first shown in a frame of ", skip: 0) is { } ms) switches.Add(ms);
            if (Traced(trace, "resident memory ", skip: 0) is { } mb) resident.Add(mb);
        }
        double floorMb = double.NaN;
        using (var floorBuild = player is not null ? PlayerBuild.PublishFloor(Console.Error, out _) : null)
        {
            var floors = new List<double>();
            for (int i = 0; i < 3 && floorBuild is not null; i++)
            {
                var (code, output, _) = ChildProcess.RunExecutable(floorBuild.Executable, ["540", "960", FramesOnTitle.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                if (code == 0 && Traced(output, "VmRSS:", skip: 0) is { } kb) floors.Add(kb / 1024.0);
            }
            if (floors.Count > 0) floorMb = Median(floors);
        }
        return new Result(Median(game), Median(floor), failed, build, Median(dev),
            switches.Count > 0 ? switches.Max() : double.NaN, resident.Count > 0 ? Median(resident) : double.NaN, floorMb);
    }

    private static readonly string[] GameArgs = ["--hidden", "--frames", "1", "--width", "540", "--height", "960"];

    /// <summary>Frames the player's build runs through the boot screen (about two seconds) and on the title.</summary>
    private const int FramesOnTitle = 420;

    // Paced like a player's window (--frames alone does not hurry it), so the title is measured as it is played.
    private static readonly string[] TitleArgs = ["--hidden", "--frames", "420", "--width", "540", "--height", "960"];

    /// <summary>The number after the <paramref name="skip"/>-th line holding <paramref name="marker"/>'s text, or null.</summary>
    private static double? Traced(string text, string marker, int skip)
    {
        foreach (var line in text.Split('\n'))
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0 || skip-- > 0) continue;
            var rest = line.AsSpan(at + marker.Length).TrimStart();
            int end = 0;
            while (end < rest.Length && (char.IsDigit(rest[end]) || rest[end] == '.')) end++;
            if (double.TryParse(rest[..end], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        }
        return null;
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
