using System.Text;
using Brisvane.Engine;

namespace Slingclimb.Levels;

/// <summary>
/// The level files of a folder, in file-name order, or one level file. Broken files are reported
/// through the log (naming the file and the problem) and left out; the game plays the rest. Only
/// regular files are read (never a FIFO, a device or a folder), each with a size cap.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Where the game's level files are, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The most files of a folder looked at: far more levels than anyone plays, few enough to read at once.</summary>
    public const int MaxFiles = 500;

    public static List<LevelDefinition> LoadFolder(string folder, LevelRules rules, List<string>? errors = null)
    {
        var levels = new List<LevelDefinition>();
        string shownFolder = SafeText(folder);
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
            {
                Report($"Level folder {shownFolder} does not exist; no level files were read.", errors);
                return levels;
            }
            files = Directory.EnumerateFileSystemEntries(folder, "*.json", new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0 })
                .Take(MaxFiles + 1).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Report($"Level folder {shownFolder} cannot be read ({(ex is UnauthorizedAccessException ? "permission denied" : "the system refused")}); no level files were read.", errors);
            return levels;
        }
        Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        if (files.Length == 0) Report($"Level folder {shownFolder} holds no .json level files.", errors);
        if (files.Length > MaxFiles)
        {
            Report($"Level folder {shownFolder} holds more than {MaxFiles} .json files; only the first {MaxFiles} by name are read.", errors);
            files = files[..MaxFiles];
        }
        foreach (var path in files)
            if (Load(path, rules, errors) is { } def) levels.Add(def);
        return levels;
    }

    /// <summary>One level file; null (and the problem reported) when it cannot be played.</summary>
    public static LevelDefinition? LoadFile(string path, LevelRules rules, List<string>? errors = null) => Load(path, rules, errors);

    private static LevelDefinition? Load(string path, LevelRules rules, List<string>? errors)
    {
        string name = SafeText(Path.GetFileName(path));
        var outcome = RegularFile.TryRead(path, LevelLimits.MaxFileBytes, out byte[] bytes, out string detail);
        string? problem = outcome switch
        {
            RegularFile.Outcome.Read => null,
            RegularFile.Outcome.TooLarge => $"{name}: the file is too large ({detail}); a level file may be at most {LevelLimits.MaxFileBytes / 1024} KiB",
            RegularFile.Outcome.NotRegular => $"{name}: {detail}, not a regular file; only regular files are read as levels",
            RegularFile.Outcome.NotFound => $"{name}: cannot be read: {detail}",
            _ => $"{name}: cannot be read: {detail}",
        };
        if (problem is not null)
        {
            Report($"{problem} — the level is left out.", errors);
            return null;
        }
        var def = LevelFile.Parse(bytes, name, rules, out string? error);
        if (def is null) Report($"{error} — the level is left out.", errors);
        return def;
    }

    /// <summary>
    /// Text from outside (a file name, a value) made safe for one log line: control characters,
    /// line and paragraph separators and bidirectional overrides are shown as \n, \t or \u….
    /// </summary>
    public static string SafeText(string text)
    {
        bool clean = true;
        foreach (char c in text)
            if (Unsafe(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!Unsafe(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4"));
        }
        return sb.ToString();
    }

    private static bool Unsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    private static void Report(string message, List<string>? errors)
    {
        Log.Error(message);
        errors?.Add(message);
    }
}
