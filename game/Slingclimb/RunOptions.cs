using System.Globalization;
using Brisvane.Engine.Desktop;
using Slingclimb.Composition;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>Turns the game's own command-line options into a tool run, or says why they do not make one.</summary>
internal static class RunOptions
{
    public static GameRun? ToGameRun(DesktopOptions o, GameOptions game, out string? error)
    {
        error = Conflicts(o);
        TryInt(o, "--levels", 1, out int? levels, ref error);
        float dawdle = 0f;
        if (o.GetExtra("--dawdle") is { } d &&
            (!float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out dawdle) || !(dawdle >= 0f) || dawdle > 60f))
            error ??= $"--dawdle needs a number of seconds from 0 to 60 (got \"{d}\")";
        Type? capture = null;
        string? moment = null;
        if (o.GetExtra("--capture") is { } m && GameRun.CaptureMoments.Contains(m.ToLowerInvariant()))
        {
            moment = m.ToLowerInvariant();
            capture = typeof(PlayingGameState);
        }
        else if (o.GetExtra("--capture") is { } c && !GameRun.CaptureStates.TryGetValue(c, out capture))
            error ??= $"--capture takes one of {string.Join(", ", GameRun.CaptureStates.Keys.Concat(GameRun.CaptureMoments))} (got \"{c}\")";
        HumanModel? human = null;
        if (o.GetExtra("--player") is { } who && (human = HumanModel.Named(who)) is null)
            error ??= $"--player takes one of {string.Join(", ", HumanModel.Players.Select(p => p.Name))} (got \"{who}\")";
        bool headless = o.HasExtra("--headless");
        bool autoplay = o.HasExtra("--autoplay") || capture is not null;
        string? replay = o.GetExtra("--replay");
        if (capture is not null && o.ScreenshotPath is null) error ??= "--capture needs --screenshot PATH";
        if (capture is not null && headless) error ??= "--capture needs the window (leave out --headless)";
        if (headless && !autoplay && replay is null) error ??= "--headless runs the bot (--autoplay) or a replay (--replay PATH)";
        if (replay is not null && autoplay) error ??= "--replay plays a recorded game; it cannot be combined with --autoplay";
        if (replay is not null && !File.Exists(replay)) error ??= $"--replay needs a recording; there is no file \"{LevelLibrary.SafeText(replay)}\"";
        if (error is not null) return null;
        // The quick bot wins nearly every level: a capture of the lose panel is played by a dawdler
        // unless a player is named.
        if (capture == typeof(LoseGameState) && human is null && dawdle == 0f) human = HumanModel.Dawdling;
        return new GameRun
        {
            Game = game,
            Headless = headless,
            Autoplay = autoplay,
            Levels = levels,
            Seed = o.Seed ?? 1,
            RecordPath = o.GetExtra("--record"),
            ReplayPath = replay,
            CaptureState = capture,
            CaptureMoment = moment,
            Dawdle = dawdle,
            Human = human,
            PlayersOwn = !headless && !autoplay && replay is null && o.GetExtra("--record") is null && o.Frames is null && o.ScreenshotPath is null,
        };
    }

    /// <summary>The host's options that only mean something in a window.</summary>
    private static readonly string[] WindowOptions =
        { "--width", "--height", "--frames", "--screenshot", "--scene", "--hidden", "--msaa", "--no-shadows", "--unthrottled" };

    /// <summary>Options that would be silently ignored beside another one: refused instead.</summary>
    public static string? Conflicts(DesktopOptions o) =>
        o.Conflict("--soak", "--autoplay", "--replay", "--record", "--capture", "--demo", "--levels", "--dawdle", "--player", "--screenshot")
        ?? o.Conflict("--demo", "--autoplay", "--replay", "--record", "--capture", "--headless", "--levels", "--dawdle")
        ?? o.Conflict("--replay", "--autoplay", "--levels", "--dawdle", "--player")
        ?? o.Conflict("--level", "--levels-dir", "--demo")
        ?? o.Conflict("--levels-dir", "--demo")
        ?? o.Conflict("--new-game", "--autoplay", "--replay", "--record", "--capture", "--headless", "--soak", "--demo", "--screenshot", "--level", "--levels-dir")
        // A capture ends when its state is reached, a replay plays its recording's seed.
        ?? o.Conflict("--capture", "--frames")
        ?? o.Conflict("--replay", "--seed")
        // The headless tools take only their own options.
        ?? o.Only("--soak", "--seed", "--levels-dir", "--level", "--headless")
        ?? o.Only("--winrates", "--seeds", "--jobs", "--levels-dir", "--headless")
        ?? o.Only("--winrates-level", "--seeds", "--levels-dir", "--headless")
        ?? o.Only("--head-up", "--seeds", "--levels-dir", "--headless")
        ?? o.Only("--generate", "--headless")
        ?? o.Only("--check-level", "--seeds", "--jobs", "--win-range", "--check-part", "--headless")
        ?? o.Only("--edit", "--width", "--height", "--seed", "--hidden", "--msaa", "--no-shadows", "--unthrottled", "--frames", "--screenshot")
        ?? (o.IsGiven("--headless") ? o.Conflict("--headless", WindowOptions) : null)
        ?? Needs(o, "--seeds", "--winrates", "--winrates-level", "--head-up", "--check-level")
        ?? Needs(o, "--jobs", "--winrates", "--check-level")
        ?? Needs(o, "--win-range", "--check-level")
        ?? Needs(o, "--check-part", "--check-level")
        ?? Needs(o, "--levels", "--autoplay", "--capture")
        ?? Needs(o, "--dawdle", "--autoplay", "--capture")
        ?? Needs(o, "--player", "--autoplay", "--capture");

    /// <summary>An option that only means something beside another one, given without it: refused rather than ignored.</summary>
    private static string? Needs(DesktopOptions o, string option, params string[] anyOf)
    {
        if (!o.IsGiven(option)) return null;
        foreach (var other in anyOf)
            if (o.IsGiven(other)) return null;
        return $"{option} only works with {(anyOf.Length > 1 ? string.Join(", ", anyOf[..^1]) + " or " + anyOf[^1] : anyOf[0])}";
    }

    /// <summary>
    /// The levels asked for with --levels-dir DIR or --level FILE, as the game scene's level source
    /// (null when neither is given: the game's own). False, with the reason, when the folder or file is not there.
    /// </summary>
    public static bool TryLevelSource(DesktopOptions o, out Func<LevelRules, IReadOnlyList<LevelDefinition>>? source, out string? error)
    {
        source = null;
        error = null;
        if (o.GetExtra("--levels-dir") is { } dir)
        {
            if (!Directory.Exists(dir))
            {
                error = $"--levels-dir needs a folder of level files; there is no folder \"{LevelLibrary.SafeText(dir)}\"";
                return false;
            }
            string folder = Path.GetFullPath(dir);
            source = rules => LevelLibrary.LoadFolder(folder, rules);
        }
        else if (o.GetExtra("--level") is { } file)
        {
            if (Directory.Exists(file) || !File.Exists(file) && new FileInfo(file).LinkTarget is null)
            {
                error = $"--level needs a level file; there is no file \"{LevelLibrary.SafeText(file)}\"";
                return false;
            }
            string path = Path.GetFullPath(file);
            source = rules => LevelLibrary.LoadFile(path, rules) is { } level ? new[] { level } : Array.Empty<LevelDefinition>();
        }
        return true;
    }

    /// <summary>Reads a whole number option, or reports why it is not one.</summary>
    public static bool TryInt(DesktopOptions o, string name, int min, out int? value, ref string? error)
    {
        value = null;
        string? text = o.GetExtra(name);
        if (text is null) return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min)
        {
            value = v;
            return true;
        }
        error ??= $"{name} needs a whole number of at least {min} (got \"{text}\")";
        return false;
    }
}
