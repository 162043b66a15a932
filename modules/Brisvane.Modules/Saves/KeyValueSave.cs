using System.Globalization;
using System.Text;
using System.Text.Json;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// A small save of named values (whole numbers, numbers, texts, true/false) in one JSON object:
/// a best score, a setting, a flag. It is read the way level files are (a regular file only, with
/// a size cap, never blocking) and written the way the engine's <see cref="SaveFile"/> writes, so a
/// crash or a kill at any moment leaves the old file or the new one, never half of one.
/// </summary>
/// <remarks>
/// A file that is not a save (broken JSON, too large, not an object) is kept aside under a new
/// name and the game goes on from the defaults, with one log line; a value of a kind a save does
/// not hold is left out with one line. A file that cannot be read at all (permission denied) is
/// never written over. Without a file (bots, replays, tests, a user with no data folder) the save
/// lives in memory only. Reading and writing are for moments such as an attempt's end, not frames.
/// </remarks>
public sealed class KeyValueSave
{
    /// <summary>The largest save read, in bytes.</summary>
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>The most values a save keeps, and the longest name one may have.</summary>
    public const int MaxEntries = 1000, MaxKeyLength = 200;

    private readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly int maxBytes;
    private string? blocked;

    /// <summary>A save kept in <paramref name="file"/>, or in memory only when it is null.</summary>
    public KeyValueSave(SaveFile? file, int maxBytes = DefaultMaxBytes)
    {
        File = file;
        this.maxBytes = Math.Max(2, maxBytes);
    }

    /// <summary>The save of a game in the user's data folder (in memory only, with one log line, when the user has none).</summary>
    public static KeyValueSave ForGame(string gameName, string fileName = "save.json")
    {
        var file = SaveFile.ForGame(gameName, fileName, out string? problem);
        if (file is null) Log.Warning($"There is no folder for {LogText.Safe(fileName)} ({problem}); the game keeps its save for this run only.");
        return new KeyValueSave(file);
    }

    /// <summary>The file, or null for a save kept in memory.</summary>
    public SaveFile? File { get; }

    /// <summary>Values changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Reads the file, replacing what the save held. A missing file is an empty save; any other
    /// trouble is logged once, and false means the save starts from the defaults.
    /// </summary>
    public bool Load()
    {
        values.Clear();
        IsDirty = false;
        blocked = null;
        if (File is null) return true;
        File.RemoveLeftovers();
        string path = LogText.Safe(File.Path);
        var outcome = SafeFile.TryRead(File.Path, maxBytes, out byte[] bytes, out string detail);
        switch (outcome)
        {
            case SafeFile.Outcome.Read:
                break;
            case SafeFile.Outcome.NotFound:
                return true;
            case SafeFile.Outcome.NotRegular:
                Log.Warning($"{path} is {detail}, not a save; the game starts from the defaults and saves over it.");
                return false;
            case SafeFile.Outcome.TooLarge:
                SetAside(path, $"is too large for a save ({detail}; at most {maxBytes / 1024} KiB)");
                return false;
            default:
                blocked = $"{path} cannot be read ({detail})";
                Log.Warning($"{blocked}; the game goes on from the defaults and will not write over it.");
                return false;
        }
        if (!TryRead(bytes, out string? problem, out var skipped))
        {
            values.Clear();
            SetAside(path, problem!);
            return false;
        }
        if (skipped.Count > 0)
            Log.Warning($"{path}: {string.Join("; ", skipped.Take(4))}{(skipped.Count > 4 ? $"; and {skipped.Count - 4} more" : "")} — left out, the rest is kept.");
        return true;
    }

    /// <summary>Writes the values in one step; false (logged once) when it could not be written. A save in memory only always succeeds.</summary>
    public bool Save()
    {
        if (File is null)
        {
            IsDirty = false;
            return true;
        }
        if (blocked is not null)
        {
            Log.Warning($"The save is not written: {blocked}, and it is not written over.");
            return false;
        }
        if (!File.Write(ToJson(), out string? problem))
        {
            Log.Warning($"The save is not written: {LogText.Safe(problem ?? File.Path)}; the game goes on and tries again at the next save.");
            return false;
        }
        IsDirty = false;
        return true;
    }

    /// <summary>Writes only when a value changed since the last load or save.</summary>
    public bool SaveIfChanged() => !IsDirty || Save();

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>The whole number under the key, or the fallback when there is none (or it is no whole number).</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v is double d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v is double d && d >= float.MinValue && d <= float.MaxValue ? (float)d : fallback;

    public bool GetBool(string key, bool fallback = false) => values.TryGetValue(key, out var v) && v is bool b ? b : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void Set(string key, int value) => Put(key, (double)value);

    /// <summary>A number; one that is not finite is refused (with a line) and the old value stays.</summary>
    public void Set(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"The save cannot hold {value.ToString(CultureInfo.InvariantCulture)} under {LogText.Safe(key ?? "")}; it keeps its old value.");
            return;
        }
        Put(key, (double)value);
    }

    public void Set(string key, bool value) => Put(key, value);

    /// <summary>A text; one with a lone surrogate (no character at all) is refused and the old value stays.</summary>
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!WellFormed(value))
        {
            Log.Error($"The save cannot hold the text given for {LogText.Safe(key ?? "")}: it has a lone surrogate; it keeps its old value.");
            return;
        }
        Put(key, value);
    }

    private static bool WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public bool Remove(string key)
    {
        if (!values.Remove(key)) return false;
        IsDirty = true;
        return true;
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key.Length > MaxKeyLength || !WellFormed(key))
        {
            Log.Error($"A save key must be 1 to {MaxKeyLength} characters of text; \"{LogText.Safe(key.Length > 40 ? key[..37] + "..." : key)}\" is not kept.");
            return;
        }
        if (!values.ContainsKey(key) && values.Count >= MaxEntries)
        {
            Log.Error($"The save holds {MaxEntries} values already; {LogText.Safe(key)} is not kept.");
            return;
        }
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        IsDirty = true;
    }

    private bool TryRead(byte[] bytes, out string? problem, out List<string> skipped)
    {
        skipped = new List<string>();
        problem = null;
        ReadOnlyMemory<byte> utf8 = bytes;
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 4, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            problem = "is not valid JSON";
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "holds no save (one JSON object of names and values)";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key;
                try { key = p.Name; }
                catch (InvalidOperationException)
                {
                    skipped.Add("a name that is not text");
                    continue;
                }
                string shown = LogText.Safe(key.Length > 40 ? key[..37] + "..." : key);
                if (key.Length == 0 || key.Length > MaxKeyLength) { skipped.Add($"the name \"{shown}\" is empty or too long"); continue; }
                if (values.Count >= MaxEntries) { skipped.Add($"{shown}: the save holds {MaxEntries} values at most"); continue; }
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Number when v.TryGetDouble(out double d) && double.IsFinite(d):
                        values[key] = d;
                        break;
                    case JsonValueKind.True or JsonValueKind.False:
                        values[key] = v.GetBoolean();
                        break;
                    case JsonValueKind.String:
                        try { values[key] = v.GetString()!; }
                        catch (InvalidOperationException) { skipped.Add($"{shown} holds broken text (bytes that are not UTF-8, or a lone surrogate)"); }
                        break;
                    default:
                        string what = v.ValueKind switch
                        {
                            JsonValueKind.Number => "a number out of range",
                            JsonValueKind.Array => "a list",
                            JsonValueKind.Object => "an object",
                            _ => "null",
                        };
                        skipped.Add($"{shown} holds {what}, not a number, a text or true/false");
                        break;
                }
            }
        }
        return true;
    }

    private string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case double d: writer.WriteNumber(key, d); break;
                    case bool b: writer.WriteBoolean(key, b); break;
                    case string s: writer.WriteString(key, s); break;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private void SetAside(string path, string problem)
    {
        string? aside = File!.SetAside();
        Log.Warning(aside is null
            ? $"{path} {problem}; it could not be moved aside, and the game starts from the defaults."
            : $"{path} {problem}; it is kept as {LogText.Safe(aside)} and the game starts from the defaults.");
    }
}
