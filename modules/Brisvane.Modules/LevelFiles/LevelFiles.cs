using System.Text;
using System.Text.Json;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Level files read safely by rules given as data (<see cref="LevelFileRules"/>): only regular
/// files, each within a size cap, JSON within a depth cap, every value checked against its field's
/// rule. Each problem names the file, the field by its path (<c>holds[2].x</c>), the value and the
/// rule, all in one line; a bad file is reported and left out, and the game plays the rest.
/// </summary>
/// <remarks>
/// The game turns the checked values into its own level with a build function, which may add the
/// problems of its own rules (a height above another, a gap too wide): a level is returned only
/// when the file has no problem at all.
/// </remarks>
public static class LevelFiles
{
    /// <summary>Builds the game's level from the checked values, adding problems its own rules find; null when it cannot.</summary>
    public delegate T? Build<T>(LevelData data, LevelFileProblems problems) where T : class;

    /// <summary>Reads a level from its text; on failure returns null and the one-line reason.</summary>
    public static T? Parse<T>(string json, string fileName, LevelFileRules rules, Build<T> build, out string? error) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(rules);
        if (json.Length > rules.MaxBytes)
        {
            error = $"{fileName}: the file is larger than {rules.MaxBytes / 1024} KiB, the most a {rules.Kind} file may be";
            return null;
        }
        return Parse(Encoding.UTF8.GetBytes(json), fileName, rules, build, out error);
    }

    /// <summary>Reads a level from the bytes of its file (UTF-8); on failure returns null and the one-line reason.</summary>
    public static T? Parse<T>(ReadOnlyMemory<byte> utf8, string fileName, LevelFileRules rules, Build<T> build, out string? error) where T : class
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var problems = Check(utf8, fileName, rules, build, out T? level);
        if (problems.Count == 0)
        {
            error = null;
            return level;
        }
        int listed = rules.MaxListedProblems;
        string more = problems.Count > listed ? $"; and {problems.Count - listed} more problems" : "";
        error = $"{fileName}: " + string.Join("; ", problems.Take(listed)) + more;
        return null;
    }

    /// <summary>
    /// Every problem of a level's bytes (UTF-8), each told in full as the loader tells it, without
    /// the file's name ("holds[2].x = 900: ..."): what an editor shows while the level is made. None
    /// when the level can be played; it is then in <paramref name="level"/>.
    /// </summary>
    public static IReadOnlyList<string> Check<T>(ReadOnlyMemory<byte> utf8, string fileName, LevelFileRules rules, Build<T> build, out T? level) where T : class
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(build);
        level = null;
        string kind = rules.Kind;
        if (utf8.Length > rules.MaxBytes)
            return new[] { $"the file is {utf8.Length} bytes, more than the {rules.MaxBytes / 1024} KiB a {kind} file may be" };
        // Editors on some systems start UTF-8 text with a byte order mark; it is not part of the JSON.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = rules.MaxDepth,
            });
        }
        catch (JsonException ex)
        {
            return new[] { $"not valid {kind} JSON{Where(ex)}: {JsonProblem(ex, utf8.Span, rules)}" };
        }
        catch (ArgumentException)
        {
            return new[] { $"not valid {kind} JSON: the file is not UTF-8 text" };
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return new[] { $"the file holds no {kind} (null)." };
            if (root.ValueKind != JsonValueKind.Object)
                return new[] { $"the file holds {LevelFileWalker.KindOf(root)}; a {kind} is one JSON object {rules.Root.Shape}" };
            var problems = new LevelFileProblems(fileName);
            var data = new LevelFileWalker(rules, problems).Root(root);
            var built = build(data, problems);
            if (problems.Count > 0) return problems.All;
            if (built is null) return new[] { $"the {kind} cannot be built" };
            level = built;
            return Array.Empty<string>();
        }
    }

    /// <summary>One level file; null (and the problem logged, and added to errors) when it cannot be played.</summary>
    public static T? ReadFile<T>(string path, LevelFileRules rules, Build<T> build, List<string>? errors = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(rules);
        string name = LogText.Safe(Path.GetFileName(path));
        var outcome = SafeFile.TryRead(path, rules.MaxBytes, out byte[] bytes, out string detail);
        string? problem = outcome switch
        {
            SafeFile.Outcome.Read => null,
            SafeFile.Outcome.TooLarge => $"{name}: the file is too large ({detail}); a {rules.Kind} file may be at most {rules.MaxBytes / 1024} KiB",
            SafeFile.Outcome.NotRegular => $"{name}: {detail}, not a regular file; only regular files are read as {rules.Kind}s",
            _ => $"{name}: cannot be read: {detail}",
        };
        if (problem is not null)
        {
            Report($"{problem} — the {rules.Kind} is left out.", errors);
            return null;
        }
        var level = Parse(bytes, name, rules, build, out string? error);
        if (level is null) Report($"{error} — the {rules.Kind} is left out.", errors);
        return level;
    }

    /// <summary>
    /// The level files (<c>*.json</c>) of a folder, read in file-name order: the first
    /// <see cref="LevelFileRules.MaxFiles"/> by name when there are more. Each bad file is reported
    /// and left out.
    /// </summary>
    public static List<T> ReadFolder<T>(string folder, LevelFileRules rules, Build<T> build, List<string>? errors = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(rules);
        var levels = new List<T>();
        string shownFolder = LogText.Safe(folder);
        string folderWord = char.ToUpperInvariant(rules.Kind[0]) + rules.Kind[1..] + " folder";
        List<string> files;
        int found;
        try
        {
            if (!Directory.Exists(folder))
            {
                Report($"{folderWord} {shownFolder} does not exist; no {rules.Kind} files were read.", errors);
                return levels;
            }
            files = FirstByName(Directory.EnumerateFileSystemEntries(folder, "*.json",
                new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0 }), rules.MaxFiles, out found);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Report($"{folderWord} {shownFolder} cannot be read ({(ex is UnauthorizedAccessException ? "permission denied" : "the system refused")}); no {rules.Kind} files were read.", errors);
            return levels;
        }
        if (found == 0) Report($"{folderWord} {shownFolder} holds no .json {rules.Kind} files.", errors);
        if (found > rules.MaxFiles)
            Report($"{folderWord} {shownFolder} holds more than {rules.MaxFiles} .json files; only the first {rules.MaxFiles} by name are read.", errors);
        foreach (var path in files)
            if (ReadFile(path, rules, build, errors) is { } level) levels.Add(level);
        return levels;
    }

    // The first n paths by file name (ordinal), from a listing of any length: every name is looked
    // at, at most n + 1 are kept at a time.
    private static List<string> FirstByName(IEnumerable<string> paths, int n, out int found)
    {
        found = 0;
        var byName = Comparer<string>.Create((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        var kept = new PriorityQueue<string, string>(byName);
        foreach (var path in paths)
        {
            found++;
            if (n <= 0) continue;
            kept.Enqueue(path, path);
            if (kept.Count > n) kept.Dequeue(); // the last by name goes
        }
        var first = new List<string>(kept.Count);
        while (kept.Count > 0) first.Add(kept.Dequeue());
        first.Reverse();
        return first;
    }

    private static string Where(JsonException ex) =>
        ex.LineNumber is long line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";

    /// <summary>The JSON reader's complaint in our words (its own speak of payloads and tokens).</summary>
    private static string JsonProblem(JsonException ex, ReadOnlySpan<byte> utf8, LevelFileRules rules)
    {
        if (ex.Message.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"it nests deeper than the {rules.MaxDepth} levels a {rules.Kind} file may";
        if (utf8.Trim(" \t\r\n"u8).Length == 0) return "the file is empty";
        return CutShort(utf8) ? $"the file ends before the {rules.Kind} does (cut short?)" : "there is something here that is not JSON";
    }

    /// <summary>True when the text is good JSON as far as it goes, but stops before its end.</summary>
    private static bool CutShort(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock: false,
            new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 }));
        try
        {
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void Report(string message, List<string>? errors)
    {
        Log.Error(message);
        errors?.Add(message);
    }
}
