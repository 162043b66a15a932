using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Content;
using Slingclimb.Demo;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>
/// The game executable: parses the options, then plays in the window, or runs the autoplay bot
/// or a replay (in the window or headless).
/// </summary>
public static class Program
{
    private static readonly string[] GameFlags = { "--autoplay", "--headless", "--demo" };
    private static readonly string[] GameValues = { "--levels", "--record", "--replay", "--capture", "--dawdle", "--soak" };

    public const string GameUsage =
        """
          --autoplay             a bot plays through the real input path and prints one row per attempt
          --headless             no window (with --autoplay or --replay)
          --levels N             stop after N attempts (autoplay)
          --record PATH          write the seed and the per-frame pointer input to PATH
          --replay PATH          play a recorded game back (same end state, compared by hash)
          --capture STATE        with the bot, save the screenshot once STATE is reached
                                 (title, start, playing, win, lose); needs --screenshot PATH
          --dawdle SECONDS       the bot idles this long on the wall before each pull
          --soak N               headless: N attempts of random pointer input, checking for faults
          --demo                 show the renderer's demo scene instead of the game
        """;

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, GameFlags, GameValues);
        if (!options.IsValid)
        {
            Console.Error.WriteLine($"slingclimb: {options.Error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            Console.Error.WriteLine(GameUsage);
            return DesktopHost.ExitBadOptions;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine("usage: slingclimb [options]");
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine(GameUsage);
            return DesktopHost.ExitOk;
        }

        string? soakError = null;
        if (!RunOptions.TryInt(options, "--soak", 1, out int? soak, ref soakError))
        {
            Console.Error.WriteLine($"slingclimb: {soakError}");
            return DesktopHost.ExitBadOptions;
        }
        if (soak is { } attempts) return Soak(attempts, options.Seed ?? 1);

        var run = RunOptions.ToGameRun(options, out string? error);
        if (run is null)
        {
            Console.Error.WriteLine($"slingclimb: {error}");
            return DesktopHost.ExitBadOptions;
        }
        if (run.Headless) return run.RunHeadless();

        if (options.HasExtra("--demo"))
            return new DesktopHost(options, new SceneCatalogue().Add(DemoScene.Name, DemoScene.Build), "Slingclimb demo").Run();

        Log.Info("Slingclimb: press, drag down and release to launch; press in the air to grab the wall.");
        var host = new DesktopHost(options, GameCatalogue.Build(), "Slingclimb");
        run.AttachTo(new DesktopRunWindow(host));
        int code = host.Run();
        return run.Finish(code);
    }

    private static int Soak(int attempts, int seed)
    {
        Log.ClearSinks();
        var soak = new SoakRun(seed);
        bool ok = soak.Run(attempts, Console.Out);
        Console.WriteLine($"soak: {soak.Attempts} attempts in {soak.Frames} frames, {soak.Problems.Count} problems");
        foreach (var p in soak.Problems) Console.WriteLine("  " + p);
        return ok ? DesktopHost.ExitOk : DesktopHost.ExitFailed;
    }
}
