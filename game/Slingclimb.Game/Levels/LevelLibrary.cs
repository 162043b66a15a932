using Brisvane.Engine;

namespace Slingclimb.Levels;

/// <summary>
/// The level files of a folder, in file-name order. Broken files are reported through the log
/// (naming the file and the problem) and left out; the game plays the rest.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Where the game's level files are, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static List<LevelDefinition> LoadFolder(string folder, List<string>? errors = null)
    {
        var levels = new List<LevelDefinition>();
        if (!Directory.Exists(folder))
        {
            Report($"Level folder {folder} does not exist; no level files were read.", errors);
            return levels;
        }
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();
        if (files.Length == 0) Report($"Level folder {folder} holds no .json level files.", errors);
        foreach (var path in files)
        {
            string name = Path.GetFileName(path);
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Report($"{name}: cannot be read ({ex.Message}); the level is left out.", errors);
                continue;
            }
            var def = LevelFile.Parse(text, name, out string? error);
            if (def is null) Report($"{error} — the level is left out.", errors);
            else levels.Add(def);
        }
        return levels;
    }

    private static void Report(string message, List<string>? errors)
    {
        Log.Error(message);
        errors?.Add(message);
    }
}
