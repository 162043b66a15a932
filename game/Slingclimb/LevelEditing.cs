using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Modules;
using Slingclimb.Editing;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Session;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>
/// The executable's level tools for a designer: <c>--edit FILE</c> opens the level editor in the
/// window (its plays and its check included), <c>--check-level FILE</c> runs the check headless
/// and says whether the first-time player's win rate is inside the range the level asks for.
/// </summary>
internal static class LevelEditing
{
    public const int DefaultJobs = 6;

    public static int Edit(DesktopOptions options, string path, DesktopCommandLine commandLine)
    {
        if (Directory.Exists(path)) return commandLine.Refuse($"--edit needs a level file; \"{LevelLibrary.SafeText(path)}\" is a folder");
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null && !Directory.Exists(dir)) return commandLine.Refuse($"--edit: there is no folder \"{LevelLibrary.SafeText(dir)}\" to keep the level in");
        var rules = HeadlessGame.Rules;
        var session = new LevelEditorSession(LevelEditFormat.For(rules), path);
        Log.Info($"Level editor: {session.Status}. F1 lists the keys.");
        if (Unsaved.Newer(session.File.Store.Path) is { } left)
            Log.Warning($"Unsaved changes of an earlier session are in {LevelLibrary.SafeText(left)} (open it with --edit to take them).");
        var host = new DesktopHost(options, EditorScenes.Catalogue(session, rules, Player(), Check), "Slingclimb level editor")
        {
            FirstScene = LevelEditorScene.Name,
            RequiredFolder = "Content",
        };
        int code = host.Run();
        session.Check?.Cancel();
        // Closed with changes not saved: nothing is lost, they wait beside the file.
        if (session.Document.Dirty && session.Document.CanUndo && Unsaved.Keep(session) is { } kept)
            Console.Error.WriteLine($"slingclimb: the level had changes that were not saved; they are kept in {LevelLibrary.SafeText(kept)}");
        return code;
    }

    /// <summary>The check in the editor: worker processes of this executable.</summary>
    private static LevelCheckRun Check(ReadOnlyMemory<byte> json) => CheckRun.InWorkers(json, "the level", PlayerCheck.DefaultSeeds, DefaultJobs);

    /// <summary>The player's settings (volume, sound) for the plays, from their saved progress; nothing is written back.</summary>
    private static GameSession? Player()
    {
        var progress = ProgressStore.ForUser()?.Load() ?? new Progress();
        var settings = progress.SettingsOnly();
        // A play of a level being made is no player's game: no level reports, and no question about them.
        settings.AnalyticsConsent = false;
        return new GameSession { Progress = settings, PauseOnFocusLoss = true };
    }

    public static int Check(DesktopOptions options, string path, DesktopCommandLine commandLine)
    {
        string? error = null;
        RunOptions.TryInt(options, "--seeds", 1, out int? seeds, ref error);
        RunOptions.TryInt(options, "--jobs", 1, out int? jobs, ref error);
        WinRange? range = null;
        if (options.GetExtra("--win-range") is { } r)
        {
            if (WinRange.TryParse(r, out var parsed)) range = parsed;
            else error ??= $"--win-range needs the lowest and highest win rate in per cent, such as 60-95 (got \"{r}\")";
        }
        if (error is not null) return commandLine.Refuse(error);
        Log.ClearSinks();
        var outcome = SafeFile.TryRead(path, LevelLimits.MaxFileBytes, out byte[] bytes, out string detail);
        if (outcome != SafeFile.Outcome.Read)
        {
            Console.Error.WriteLine($"slingclimb: --check-level cannot read {LevelLibrary.SafeText(path)}: {detail}");
            return ExitCodes.Failed;
        }
        string name = LevelLibrary.SafeText(Path.GetFileName(path));
        var level = LevelFile.Parse((ReadOnlyMemory<byte>)bytes, name, HeadlessGame.Rules, out string? problem);
        if (level is null)
        {
            Console.Error.WriteLine($"slingclimb: {problem}");
            return ExitCodes.Failed;
        }
        if (options.GetExtra("--check-part") is { } part)
        {
            // A worker: its share of the attempts, one line each, as they finish.
            WinRates.EndWithTheRunThatStarted();
            if (CheckRun.ParsePart(part) is not { } share) return commandLine.Refuse($"--check-part takes PLAYER:FROM:TO, such as casual:1:10 (got \"{part}\")");
            for (int seed = share.From; seed <= share.To; seed++) Console.WriteLine(PlayerCheck.Play(level, share.Player, seed).Line());
            return ExitCodes.Ok;
        }
        int n = seeds ?? PlayerCheck.DefaultSeeds;
        range ??= CheckRun.RangeOf(bytes);
        var run = CheckRun.InWorkers(bytes, name, n, Math.Min(jobs ?? DefaultJobs, 15), range);
        int shown = -1;
        while (!run.Wait(TimeSpan.FromSeconds(1)))
        {
            int done = (int)Math.Round(run.Progress * 100);
            if (done / 10 != shown / 10) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"check: {run.Status}"));
            shown = done;
        }
        if (run.Failure is { } failed)
        {
            Console.Error.WriteLine($"slingclimb: {failed}");
            return ExitCodes.Failed;
        }
        Console.WriteLine(PlayerCheck.Text($"{name} \"{level.Title}\"", run.Attempts, n, range));
        return PlayerCheck.Verdict(run.Attempts, range).Inside ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
