using Brisvane.Modules;

namespace Slingclimb.Levels;

/// <summary>
/// The level files of a folder, in file-name order, or one level file, read by the module's level
/// files with the game's rules (<see cref="LevelFile"/>). Broken files are reported through the log
/// (naming the file and the problem) and left out; the game plays the rest. Only regular files are
/// read (never a FIFO, a device or a folder), each with a size cap.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Where the game's level files are, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The most files of a folder read (the first by name): far more levels than anyone plays, few enough to read at once.</summary>
    public const int MaxFiles = 500;

    public static List<LevelDefinition> LoadFolder(string folder, LevelRules rules, List<string>? errors = null) =>
        LevelFiles.ReadFolder(folder, LevelFile.Rules, LevelFile.Builder(rules), errors);

    /// <summary>One level file; null (and the problem reported) when it cannot be played.</summary>
    public static LevelDefinition? LoadFile(string path, LevelRules rules, List<string>? errors = null) =>
        LevelFiles.ReadFile(path, LevelFile.Rules, LevelFile.Builder(rules), errors);

    /// <summary>
    /// Text from outside (a file name, a value) made safe for one log line: control characters,
    /// line and paragraph separators and bidirectional overrides are shown as \n, \t or \u….
    /// </summary>
    public static string SafeText(string text) => LogText.Safe(text);
}
