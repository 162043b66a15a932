using Brisvane.Modules;

namespace MyGame;

/// <summary>
/// The game's levels as files (<c>Levels/*.json</c>, played in file-name order). Their rules are
/// data: a level file holds a title, the taps that win it and the seconds to tap them in, each
/// checked by the module's level files; a broken file is named in one line (file, field, value,
/// rule) and left out, and the game plays the rest.
/// </summary>
public static class GameLevels
{
    /// <summary>The game's own level files, beside the executable.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Levels");

    public static readonly LevelFileRules Rules = new(new ObjectRule("{ \"taps\": ..., \"seconds\": ... }",
        FieldRule.Text("title", "the level's title", maxLength: 30) with { Trim = true, OneLine = true, TooLongReason = "fit the title" },
        FieldRule.Number("taps", "the taps that win it", 1f, 500f) with { Required = true },
        FieldRule.Number("seconds", "the seconds to tap them in", 1f, 600f) with { Required = true }));

    /// <summary>One level's goal as its file gives it: the taps that win it and the seconds to tap them in.</summary>
    public sealed record Goal(string Title, int Taps, float Seconds);

    /// <summary>The playable levels of a folder (the game's own by default); each bad file is logged and left out.</summary>
    public static List<Goal> Load(string? folder = null, List<string>? errors = null) =>
        LevelFiles.ReadFolder<Goal>(folder ?? Folder, Rules, Build, errors);

    // The rules that weigh one value against another are the game's: they are told the same way.
    private static Goal? Build(LevelData level, LevelFileProblems problems)
    {
        if (level.Number("taps") is not { } taps || level.Number("seconds") is not { } seconds) return null;
        if (taps != MathF.Floor(taps)) problems.Add("taps", taps, "the taps that win it must be a whole number");
        else if (taps / seconds > 12f) problems.Add("taps", taps, $"is more than 12 taps a second in {LevelFileProblems.Format(seconds)} seconds: nobody taps that fast");
        return problems.Count > 0 ? null : new Goal(level.Text("title") ?? Path.GetFileNameWithoutExtension(problems.FileName), (int)taps, seconds);
    }
}
