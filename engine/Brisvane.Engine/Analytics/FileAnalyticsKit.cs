using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brisvane.Engine;

/// <summary>
/// Appends one JSON object per report to a file (by default analytics.jsonl in the game's folder
/// of the user's data directory) and logs it. Nothing it meets stops the game: a report it cannot
/// write is only logged, the next report tries the file again, and the log says once when reports
/// start being dropped and once when they are written again. A line reaches the file whole or not
/// at all; after a torn line (a write cut short that could not be taken back) the next report
/// starts a fresh line.
/// </summary>
public sealed class FileAnalyticsKit : IAnalyticsKit
{
    // Lines are read by people and tools alike: "+00:00", not "\u002B00:00". Written values are
    // still escaped where JSON needs it.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<string, Stream> open;
    private bool dropping;
    private bool saidOff;

    /// <summary>Writes to the given file (its folder is created when missing).</summary>
    public FileAnalyticsKit(string filePath) : this(Path.GetFullPath(filePath), null, OpenForAppend) { }

    /// <summary>Only logs: there is nowhere to write, for the reason given.</summary>
    private FileAnalyticsKit(string? filePath, string? offReason, Func<string, Stream> open)
    {
        FilePath = filePath;
        OffReason = offReason;
        this.open = open;
    }

    /// <summary>For tests: the file is opened by <paramref name="open"/> (positioned anywhere; the kit seeks to the end).</summary>
    internal FileAnalyticsKit(string filePath, Func<string, Stream> open) : this(filePath, null, open) { }

    /// <summary>
    /// The game's kit: &lt;user data&gt;/&lt;game&gt;/analytics.jsonl. Without a usable data directory
    /// the kit only logs its reports, and says so once.
    /// </summary>
    public static FileAnalyticsKit ForGame(string gameName, Func<string, string?>? environment = null)
    {
        var dir = UserDataDirectory.ForGame(gameName, environment);
        string? file = dir.FilePath("analytics.jsonl");
        return file is null ? new FileAnalyticsKit(null, dir.Problem, OpenForAppend) : new FileAnalyticsKit(file, null, OpenForAppend);
    }

    /// <summary>Where reports go; null when there is no data directory (reports are then only logged).</summary>
    public string? FilePath { get; }

    /// <summary>Why reports are not written at all, when <see cref="FilePath"/> is null.</summary>
    public string? OffReason { get; }

    /// <summary>True while the last write failed: reports are only logged until a write succeeds.</summary>
    public bool Dropping => dropping;

    public void ReportLevelStart(string? levelNumber) => Report(AnalyticsReport.LevelStart, levelNumber, null, null, null, true);

    public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) =>
        Report(AnalyticsReport.LevelEnd, levelNumber, completed, score, extraProperties, true);

    public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) =>
        Report(AnalyticsReport.LevelEnd, null, completed, score, extraProperties, false);

    private void Report(string kind, string? level, bool? completed, float? score, IReadOnlyDictionary<string, object>? extra, bool withLevel)
    {
        string line;
        try
        {
            line = Serialize(kind, level, completed, score, extra, withLevel);
        }
        catch (Exception ex)
        {
            Log.Warning($"analytics: a {kind} report could not be put into words ({ex.Message}); it is dropped.");
            return;
        }
        Log.Info("analytics " + line);
        if (FilePath is null)
        {
            if (!saidOff)
            {
                saidOff = true;
                Log.Warning($"Analytics reports are off ({OffReason ?? "no data directory"}); they are only logged.");
            }
            return;
        }
        try
        {
            AppendLine(line);
            if (dropping)
            {
                dropping = false;
                Log.Info($"Analytics reports are written to {FilePath} again.");
            }
        }
        catch (Exception ex)
        {
            if (!dropping)
            {
                dropping = true;
                Log.Warning($"Analytics reports cannot be written to {FilePath} ({ex.Message}); they are only logged until a write succeeds.");
            }
        }
    }

    private static string Serialize(string kind, string? level, bool? completed, float? score, IReadOnlyDictionary<string, object>? extra, bool withLevel)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("event", kind);
            if (completed is { } c) json.WriteBoolean("completed", c);
            if (score is { } s)
            {
                // A score that is not a number is refused, not guessed at: the report says so.
                if (float.IsFinite(s)) json.WriteNumber("score", s);
                else
                {
                    json.WriteNull("score");
                    json.WriteString("score_refused", s.ToString(CultureInfo.InvariantCulture));
                    Log.Warning($"analytics: the score {s.ToString(CultureInfo.InvariantCulture)} is not a finite number; the report carries none.");
                }
            }
            if (withLevel) json.WriteString("level", level);
            if (kind == AnalyticsReport.LevelEnd)
            {
                json.WritePropertyName("extra");
                WriteValue(json, extra);
            }
            json.WriteString("time", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Writes a value from outside the kit by hand (no reflection, so trimmed builds write the
    /// same): numbers, text, flags, dictionaries and lists; anything else as its invariant text,
    /// and a stray NaN as the text "NaN" rather than a failed report.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string text: json.WriteStringValue(text); break;
            case bool flag: json.WriteBooleanValue(flag); break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong big: json.WriteNumberValue(big); break;
            case decimal money: json.WriteNumberValue(money); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float or double: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case DateTimeOffset moment: json.WriteStringValue(moment.ToString("O", CultureInfo.InvariantCulture)); break;
            case DateTime at: json.WriteStringValue(at.ToString("O", CultureInfo.InvariantCulture)); break;
            case IReadOnlyDictionary<string, object> map:
                json.WriteStartObject();
                foreach (var (key, v) in map)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, v);
                }
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items) WriteValue(json, item);
                json.WriteEndArray();
                break;
            case IFormattable formattable: json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    private void AppendLine(string line)
    {
        using var file = open(FilePath!);
        long end = file.Seek(0, SeekOrigin.End);
        bool torn = false;
        if (end > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            torn = file.ReadByte() != '\n';
            file.Seek(0, SeekOrigin.End);
        }
        byte[] bytes = Encoding.UTF8.GetBytes(torn ? "\n" + line + "\n" : line + "\n");
        try
        {
            file.Write(bytes, 0, bytes.Length);
            file.Flush();
        }
        catch
        {
            // Take the part that made it back out, so the file never ends in half a record.
            try { file.SetLength(end); }
            catch (Exception) { /* the next report starts a fresh line instead */ }
            throw;
        }
    }

    // The game's own file: never through a link, never a FIFO, the user's alone, and one writer at a
    // time (two copies of a game appending at once neither lose nor tear each other's lines).
    private static Stream OpenForAppend(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) PrivateFiles.CreateFolder(folder);
        return SafeFile.OpenForAppend(path, out string detail) ?? throw new IOException(detail);
    }
}
