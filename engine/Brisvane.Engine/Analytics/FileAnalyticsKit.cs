using System.Globalization;
using System.Text.Json;

namespace Brisvane.Engine;

/// <summary>
/// Appends one JSON object per report to a file (by default analytics.jsonl in the game's folder
/// of the user's data directory) and logs it. A file that cannot be written is reported once and
/// the game goes on; reports are then only logged.
/// </summary>
public sealed class FileAnalyticsKit : IAnalyticsKit
{
    private bool failed;

    public FileAnalyticsKit(string filePath) => FilePath = Path.GetFullPath(filePath);

    /// <summary>The default place: &lt;user data&gt;/&lt;game&gt;/analytics.jsonl.</summary>
    public static FileAnalyticsKit ForGame(string gameName)
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "userdata");
        // The folder name comes from the game, not from outside input; keep it to safe characters anyway.
        string safe = string.Concat(gameName.Where(c => char.IsLetterOrDigit(c) || c is '-' or '_'));
        return new FileAnalyticsKit(Path.Combine(root, string.IsNullOrEmpty(safe) ? "game" : safe, "analytics.jsonl"));
    }

    public string FilePath { get; }

    public void ReportLevelStart(string? levelNumber) =>
        Append(new Dictionary<string, object?> { ["event"] = AnalyticsReport.LevelStart, ["level"] = levelNumber });

    public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) =>
        Append(new Dictionary<string, object?>
        {
            ["event"] = AnalyticsReport.LevelEnd, ["completed"] = completed, ["score"] = score, ["level"] = levelNumber,
            ["extra"] = extraProperties,
        });

    public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) =>
        Append(new Dictionary<string, object?>
        {
            ["event"] = AnalyticsReport.LevelEnd, ["completed"] = completed, ["score"] = score, ["extra"] = extraProperties,
        });

    private void Append(Dictionary<string, object?> fields)
    {
        fields["time"] = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        string line = JsonSerializer.Serialize(fields);
        Log.Info("analytics " + line);
        if (failed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"Analytics reports cannot be written to {FilePath} ({ex.Message}); they are only logged from now on.");
        }
    }
}
