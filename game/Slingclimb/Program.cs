using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Art;
using Slingclimb.Composition;
using Slingclimb.Demo;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Session;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>
/// The game executable: parses the options, then plays in the window, or runs the autoplay bot
/// or a replay (in the window or headless).
/// </summary>
public static class Program
{
    /// <summary>The game's own options, on top of the host's.</summary>
    public static readonly GameOption[] GameOptions =
    {
        GameOption.Flag("--autoplay", "a bot plays through the real input path and prints one row per attempt"),
        GameOption.Flag("--headless", "no window (with --autoplay or --replay)"),
        GameOption.Value("--levels", "N", "stop after N attempts (autoplay)"),
        GameOption.Value("--record", "PATH", "write the seed and the per-frame pointer input to PATH"),
        GameOption.Value("--replay", "PATH", "play a recorded game back (same end state, compared by hash)"),
        GameOption.Value("--capture", "STATE", "with the bot, save the screenshot once STATE is reached\n(title, start, playing, win, lose), or a moment of the climb\n(pull, flight); needs --screenshot PATH"),
        GameOption.Value("--dawdle", "SECONDS", "the bot idles this long on the wall before each pull"),
        GameOption.Value("--soak", "N", "headless: N attempts of random pointer input, checking for faults"),
        GameOption.Flag("--demo", "show the renderer's demo scene instead of the game"),
        GameOption.Flag("--new-game", "start again from level 1 (best times and settings are kept)"),
        GameOption.Value("--levels-dir", "DIR", "play the level files (*.json) of DIR instead of the game's own"),
        GameOption.Value("--level", "FILE", "play this one level file"),
        GameOption.Value("--player", "NAME", "the bot plays like a quick, casual or dawdling person"),
        GameOption.Flag("--winrates", "headless: the win-rate table of every level for the five players (two people, three bots)\n(--seeds N, default 20; --jobs N worker processes, default 6)"),
        GameOption.Flag("--head-up", "headless: the share of hanging frames in which each climber's head is up,\nthe first-time player on every level (--seeds N, default 5)"),
        GameOption.Value("--seeds", "N", "seeds per level and player for --winrates and --head-up"),
        GameOption.Value("--jobs", "N", "worker processes for --winrates"),
        GameOption.Value("--winrates-level", "N", "one worker of --winrates: level N, one row per attempt"),
        GameOption.Value("--generate", "SEED", "print the first generated level from SEED on that the quick bot wins\nand the dawdling one loses (a level file: save it and play it with --level)"),
        GameOption.Value("--edit", "FILE", "open the level editor on FILE (a new level when it does not exist yet)"),
        GameOption.Value("--check-level", "FILE", "headless: the win-rate players try the level (--seeds N, default 20;\n--jobs N worker processes, default 6); fails when the first-time\nplayer's win rate is outside the file's \"firstTimeWins\" or --win-range"),
        GameOption.Value("--win-range", "LOW-HIGH", "with --check-level: the first-time player's win rate asked for, in per cent"),
        GameOption.Value("--check-part", "PLAYER:FROM:TO", "one worker of --check-level: those seeds of one player, one line each"),
    };

    public static DesktopCommandLine CommandLine(TextWriter? output = null, TextWriter? error = null) =>
        new("slingclimb", GameOptions)
        {
            Description = "A climbing race: press, drag down and release to launch; press in the air to grab the wall.",
            Out = output ?? Console.Out,
            Error = error ?? Console.Error,
        };

    public static int Main(string[] args)
    {
        // The boot screen's pictures are painted on worker threads from the first line on (the
        // rest, and the sounds, after its first frame), so the first frames do not wait for them.
        StartupTrace.Mark("main");
        GameArt.PrewarmBoot();
        StartupTrace.Mark("main: painters started");
        int code = Run(args, Console.Out, Console.Error);
        // The Enabled test avoids gathering the figures when tracing is off. The three counts are
        // for generations 0, 1 and 2, and a lower generation's count includes the higher ones:
        // 5/2/1 means five collections in all. Megabytes are whole, so 3,500,000 bytes prints as
        // 3.
        if (StartupTrace.Enabled) StartupTrace.Mark($"main: returns (collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms, {GC.GetTotalAllocatedBytes() / 1048576} MB allocated)");
        return code;
    }

    /// <summary>The whole executable, writing its own messages to the writers given.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The same object goes on to Play, so a refusal there is reported through the object that
        // parsed the arguments.
        var commandLine = CommandLine(output, error);
        return commandLine.Run(args, options => Play(options, commandLine));
    }

    private static int Play(DesktopOptions options, DesktopCommandLine commandLine)
    {
        if (RunOptions.Conflicts(options) is { } conflict) return commandLine.Refuse(conflict);
        if (!RunOptions.TryLevelSource(options, out var levels, out string? levelsError)) return commandLine.Refuse(levelsError!);
        var game = levels is null ? new GameOptions() : new GameOptions { Levels = levels };
        string? soakError = null;
        if (!RunOptions.TryInt(options, "--soak", 1, out int? soak, ref soakError)) return commandLine.Refuse(soakError!);
        if (soak is { } attempts) return Soak(attempts, options.Seed ?? 1, game);
        if (options.HasExtra("--winrates") || options.HasExtra("--winrates-level")) return WinRateTable(options, commandLine);
        if (options.HasExtra("--head-up")) return HeadUpShare(options, commandLine);
        if (options.GetExtra("--check-level") is { } checkFile) return LevelEditing.Check(options, checkFile, commandLine);
        if (options.GetExtra("--edit") is { } editFile) return LevelEditing.Edit(options, editFile, commandLine);
        if (!RunOptions.TryInt(options, "--generate", 1, out int? generate, ref soakError)) return commandLine.Refuse(soakError!);
        if (generate is { } seed) return EndlessLevelFiles.PrintFrom(seed, output: Console.Out, log: Console.Error);

        var run = RunOptions.ToGameRun(options, game, out string? error);
        if (run is null) return commandLine.Refuse(error!);
        if (run.Headless) return run.RunHeadless();

        if (options.HasExtra("--demo"))
        {
            var demo = new SceneCatalogue().Add(DemoScene.Name, DemoScene.Build);
            if (UnknownScene(options, demo) is { } unknown) return commandLine.Refuse(unknown);
            return new DesktopHost(options, demo, "Slingclimb demo").Run();
        }
        if (UnknownScene(options, GameCatalogue.Build()) is { } noScene) return commandLine.Refuse(noScene);

        Log.Info("Slingclimb: press, drag down and release to launch; press in the air to grab the wall.");
        // A person playing goes on past the last level with generated ones (a bot or a replay plays the level list as it is).
        if (!run.Autoplay && run.ReplayPath is null) game = game with { EndlessLevels = EndlessLevelFiles.Prepare };
        var session = PlayerSession(options, run);
        if (session is not null) game = game with { Session = session };
        StartupTrace.Mark("play: options read");
        var jitProfile = StartupJitProfile.Start("Slingclimb");
        // The boot screen's first frame shows no text (the logo fades in after it).
        var host = new DesktopHost(options, GameCatalogue.Build(game), "Slingclimb")
        {
            FirstFrameShowsText = options.Scene is { } scene && scene != BootScene.Name,
            // The levels and names beside the executable: without them there is no game to play.
            RequiredFolder = "Content",
        };
        if (session is not null)
        {
            RestoreWindow(session, host);
            // The frame rate the player chose, followed as it changes in the settings.
            host.TargetFrameRate = session.Progress.FrameRate;
            host.FrameShown += h =>
            {
                if (h.TargetFrameRate != session.Progress.FrameRate) h.TargetFrameRate = session.Progress.FrameRate;
            };
        }
        if (jitProfile is not null) host.FrameShown += _ => jitProfile.KeepAfterFirstFrame();
        if (!run.AttachTo(new DesktopRunWindow(host))) return ExitCodes.Failed;
        // The display gone for good (the X server closed): the window size is kept before the process ends.
        if (session is not null) host.DisplayLost += h => RememberWindow(session, h);
        int code = host.Run();
        jitProfile?.End();
        if (session is not null) RememberWindow(session, host);
        return run.Finish(code);
    }

    /// <summary>A --scene that names none of the catalogue's scenes, as the line that refuses it; null when it is one (or not given).</summary>
    private static string? UnknownScene(DesktopOptions options, SceneCatalogue catalogue) =>
        options.Scene is { } scene && catalogue.IndexOf(scene) < 0
            ? $"--scene takes one of {string.Join(", ", catalogue.Names)} (got \"{scene}\")"
            : null;

    /// <summary>The levels a headless tool plays (the game's own or --levels-dir's); false, said on standard error, when none could be read.</summary>
    private static bool ToolLevels(DesktopOptions options, out string dir, out IReadOnlyList<LevelDefinition> levels)
    {
        Log.ClearSinks();
        dir = Path.GetFullPath(options.GetExtra("--levels-dir") ?? Slingclimb.Levels.LevelLibrary.DefaultFolder);
        levels = LevelLibrary.LoadFolder(dir, HeadlessGame.Rules);
        if (levels.Count > 0) return true;
        Console.Error.WriteLine($"slingclimb: no level could be read from {Log.Safe(dir)}");
        return false;
    }

    private static int HeadUpShare(DesktopOptions options, DesktopCommandLine commandLine)
    {
        string? error = null;
        RunOptions.TryInt(options, "--seeds", 1, out int? seeds, ref error);
        if (error is not null) return commandLine.Refuse(error);
        if (!ToolLevels(options, out _, out var levels)) return DesktopHost.ExitFailed;
        var (player, rival) = HeadUp.Measure(levels, Enumerable.Range(1, levels.Count), Enumerable.Range(1, seeds ?? 5), HumanModel.FirstTime);
        Console.WriteLine($"player: {player}");
        Console.WriteLine($"rival:  {rival}");
        return DesktopHost.ExitOk;
    }

    private static int WinRateTable(DesktopOptions options, DesktopCommandLine commandLine)
    {
        string? error = null;
        RunOptions.TryInt(options, "--seeds", 1, out int? seeds, ref error);
        RunOptions.TryInt(options, "--jobs", 1, out int? jobs, ref error);
        RunOptions.TryInt(options, "--winrates-level", 1, out int? only, ref error);
        if (error is not null) return commandLine.Refuse(error);
        if (!ToolLevels(options, out string dir, out var levels)) return DesktopHost.ExitFailed;
        if (only is { } level)
        {
            // A worker: one level, every player and seed, one row per attempt.
            WinRates.EndWithTheRunThatStarted();
            if (level > levels.Count) return commandLine.Refuse($"--winrates-level {level}: there are {levels.Count} levels");
            foreach (var row in WinRates.PlayLevel(levels[level - 1], level, seeds ?? 20)) Console.WriteLine(row.Line());
            return DesktopHost.ExitOk;
        }
        var rows = WinRates.RunParallel(levels, seeds ?? 20, Math.Min(jobs ?? 6, 15), dir, Console.Error);
        Console.WriteLine(WinRates.Table(levels, rows));
        var misses = WinRates.Misses(levels.Count, rows);
        Console.WriteLine(misses.Count == 0 ? "winrates: every target is met" : $"winrates: {misses.Count} misses");
        foreach (var m in misses) Console.WriteLine("  " + m);
        return rows.Count == levels.Count * HumanModel.Players.Count * (seeds ?? 20) ? DesktopHost.ExitOk : DesktopHost.ExitFailed;
    }

    /// <summary>
    /// A player's own run (no bot, replay or timed screenshot) keeps progress and settings in the
    /// user's data folder and pauses when the window loses focus; nothing else reads or writes them.
    /// A designer trying other level files plays with the player's settings but keeps nothing: the
    /// level indices and file names of those levels are not the game's, so their wins would move
    /// the player's own game on and mix their times among the player's bests.
    /// </summary>
    internal static GameSession? PlayerSession(DesktopOptions options, GameRun run, Func<string, string?>? environment = null)
    {
        if (!run.PlayersOwn) return null;
        var store = ProgressStore.ForUser(environment);
        var progress = store?.Load() ?? new Progress();
        if (options.IsGiven("--level") || options.IsGiven("--levels-dir"))
            return new GameSession { Progress = progress.SettingsOnly(), PauseOnFocusLoss = true };
        if (options.HasExtra("--new-game"))
        {
            progress.NewGame();
            Log.Info("New game: starting from level 1.");
        }
        return new GameSession { Progress = progress, Store = store, PauseOnFocusLoss = true };
    }

    /// <summary>The window as the player left it last time.</summary>
    private static void RestoreWindow(GameSession session, DesktopHost host)
    {
        var progress = session.Progress;
        if (progress.WindowWidth is { } w && progress.WindowHeight is { } h) host.RememberedWindow = new WindowPlacement(w, h, progress.Fullscreen);
        else if (progress.Fullscreen) host.RememberedWindow = new WindowPlacement(0, 0, true);
    }

    private static void RememberWindow(GameSession session, DesktopHost host)
    {
        // With no last window to report, the earlier saved size stays and nothing is written.
        if (host.LastWindow is not { } last) return;
        session.Progress.WindowWidth = last.Width;
        session.Progress.WindowHeight = last.Height;
        session.Progress.Fullscreen = last.Fullscreen;
        session.Save();
    }

    private static int Soak(int attempts, int seed, GameOptions game)
    {
        Log.ClearSinks();
        var soak = new SoakRun(seed) { Game = game };
        bool ok = soak.Run(attempts, Console.Out);
        Console.WriteLine($"soak: {soak.Attempts} attempts in {soak.Frames} frames, {soak.Problems.Count} problems");
        if (soak.HeapSummary.Length > 0) Console.WriteLine("soak: " + soak.HeapSummary);
        foreach (var p in soak.Problems) Console.WriteLine("  " + p);
        return ok ? DesktopHost.ExitOk : DesktopHost.ExitFailed;
    }
}
