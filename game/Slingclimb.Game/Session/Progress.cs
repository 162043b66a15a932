using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slingclimb.Session;

/// <summary>
/// What a player keeps between runs: the level to go on from, each level's best (by level file),
/// and the settings (volume, mute, the frame rate, the window, the answer about analytics).
/// </summary>
public sealed class Progress
{
    public const int Version = 1;
    public const float DefaultVolume = 0.8f;

    /// <summary>Index of the level the game opens on (the one after the last level won).</summary>
    public int NextLevel { get; set; }

    /// <summary>Bests by level file name, in the order first won.</summary>
    public Dictionary<string, LevelRecord> Levels { get; } = new(StringComparer.Ordinal);

    public float Volume { get; set; } = DefaultVolume;

    public bool Muted { get; set; }

    /// <summary>The frame rates a player can choose: 30, 60 (the default) or the display's own (0).</summary>
    public static readonly int[] FrameRates = { 30, 60, 0 };

    public const int DefaultFrameRate = 60;

    /// <summary>Frames per second the window holds to (0: the display's refresh rate).</summary>
    public int FrameRate { get; set; } = DefaultFrameRate;

    /// <summary>The window's size (null: fitted to the monitor) and mode.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The player's answer to the first run's question: may level reports be sent? Null until answered.</summary>
    public bool? AnalyticsConsent { get; set; }

    // The values as the file held them when this progress was last read from it or written to it.
    // Another copy of the game may save in between: what this one has not changed since is theirs.
    private Progress? synced;

    /// <summary>Back to the first level; bests and settings stay.</summary>
    public void NewGame() => NextLevel = 0;

    /// <summary>
    /// A win of the level at an index: its best kept, the next level to open on set (the first after
    /// the last). A level played again from the level select, behind the one the player has reached,
    /// leaves the place reached as it was.
    /// </summary>
    public void RecordWin(string levelFile, int index, int levelCount, float time, int stars)
    {
        if (Levels.TryGetValue(levelFile, out var old))
            Levels[levelFile] = new LevelRecord(MathF.Min(old.BestTime, time), Math.Max(old.Stars, stars));
        else Levels[levelFile] = new LevelRecord(time, stars);
        if (index + 1 >= NextLevel || NextLevel >= levelCount) NextLevel = levelCount > 0 ? (index + 1) % levelCount : 0;
    }

    /// <summary>From now on, the values as they are count as the file's (just read, or just written).</summary>
    internal void MarkSynced() => synced = Copy();

    /// <summary>
    /// This progress saved over <paramref name="theirs"/>, the file as another copy of the game may
    /// have left it since this one last read or wrote it: each setting and the level to open on are
    /// this copy's where it changed them and theirs otherwise, and the bests of both are kept (the
    /// better of two for a level both won). Without a file, or with nothing read from it before, this
    /// progress as it is.
    /// </summary>
    internal Progress MergedOver(Progress? theirs)
    {
        if (theirs is null) return Copy();
        var before = synced;
        var m = new Progress
        {
            NextLevel = Mine(before?.NextLevel, NextLevel, theirs.NextLevel),
            Volume = Mine(before?.Volume, Volume, theirs.Volume),
            Muted = Mine(before?.Muted, Muted, theirs.Muted),
            Fullscreen = Mine(before?.Fullscreen, Fullscreen, theirs.Fullscreen),
            FrameRate = Mine(before?.FrameRate, FrameRate, theirs.FrameRate),
            AnalyticsConsent = before is not null && before.AnalyticsConsent == AnalyticsConsent ? theirs.AnalyticsConsent : AnalyticsConsent,
        };
        bool windowChanged = before is null || before.WindowWidth != WindowWidth || before.WindowHeight != WindowHeight;
        (m.WindowWidth, m.WindowHeight) = windowChanged ? (WindowWidth, WindowHeight) : (theirs.WindowWidth, theirs.WindowHeight);
        foreach (var (file, record) in theirs.Levels) m.Levels[file] = record;
        foreach (var (file, record) in Levels)
            m.Levels[file] = m.Levels.TryGetValue(file, out var other)
                ? new LevelRecord(MathF.Min(other.BestTime, record.BestTime), Math.Max(other.Stars, record.Stars))
                : record;
        return m;
    }

    /// <summary>A fresh game with these settings (volume, mute, the window, the frame rate, the answer about analytics).</summary>
    public Progress SettingsOnly() => new()
    {
        Volume = Volume,
        Muted = Muted,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        Fullscreen = Fullscreen,
        FrameRate = FrameRate,
        AnalyticsConsent = AnalyticsConsent,
    };

    /// <summary>Takes every value of <paramref name="other"/> (what was just saved), the bests in its order.</summary>
    internal void CopyFrom(Progress other)
    {
        NextLevel = other.NextLevel;
        Volume = other.Volume;
        Muted = other.Muted;
        WindowWidth = other.WindowWidth;
        WindowHeight = other.WindowHeight;
        Fullscreen = other.Fullscreen;
        FrameRate = other.FrameRate;
        AnalyticsConsent = other.AnalyticsConsent;
        Levels.Clear();
        foreach (var (file, record) in other.Levels) Levels[file] = record;
    }

    private Progress Copy()
    {
        var copy = new Progress();
        copy.CopyFrom(this);
        return copy;
    }

    private static T Mine<T>(T? before, T mine, T theirs) where T : struct =>
        before is { } was && EqualityComparer<T>.Default.Equals(was, mine) ? theirs : mine;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("nextLevel", NextLevel);
            w.WriteStartObject("levels");
            foreach (var (file, rec) in Levels)
            {
                w.WriteStartObject(file);
                w.WriteNumber("bestTime", MathF.Round(rec.BestTime, 3));
                w.WriteNumber("stars", rec.Stars);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("settings");
            w.WriteNumber("volume", MathF.Round(Volume, 3));
            w.WriteBoolean("muted", Muted);
            w.WriteNumber("frameRate", FrameRate);
            if (WindowWidth is { } ww && WindowHeight is { } wh)
            {
                w.WriteNumber("windowWidth", ww);
                w.WriteNumber("windowHeight", wh);
            }
            w.WriteBoolean("fullscreen", Fullscreen);
            if (AnalyticsConsent is { } consent) w.WriteBoolean("analytics", consent);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Reads saved progress; null and the problem when the text is not what this game writes.</summary>
    public static Progress? FromJson(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("it is not a JSON object", out problem);
            if (!root.TryGetProperty("version", out var v) || !Whole(v, out int version) || version != Version)
                return Fail($"it has no \"version\": {Version}", out problem);
            var p = new Progress();
            if (root.TryGetProperty("nextLevel", out var next))
            {
                if (!Whole(next, out int n) || n < 0 || n > 10000) return Fail("\"nextLevel\" is not a level index", out problem);
                p.NextLevel = n;
            }
            if (root.TryGetProperty("levels", out var levels))
            {
                if (levels.ValueKind != JsonValueKind.Object) return Fail("\"levels\" is not an object", out problem);
                foreach (var level in levels.EnumerateObject())
                {
                    if (!TextOf(level, out string name)) return Fail("a level's name is not valid text", out problem);
                    if (level.Value.ValueKind != JsonValueKind.Object ||
                        !level.Value.TryGetProperty("bestTime", out var t) || t.ValueKind != JsonValueKind.Number ||
                        !level.Value.TryGetProperty("stars", out var s) || !Whole(s, out int stars))
                        return Fail($"level \"{name}\" needs a bestTime and stars", out problem);
                    float time = t.GetSingle();
                    if (!float.IsFinite(time) || time < 0f || stars < 0 || stars > 99)
                        return Fail($"level \"{name}\" has an impossible best ({time.ToString(CultureInfo.InvariantCulture)} s, {stars} stars)", out problem);
                    p.Levels[name] = new LevelRecord(time, stars);
                }
            }
            if (root.TryGetProperty("settings", out var settings))
            {
                if (settings.ValueKind != JsonValueKind.Object) return Fail("\"settings\" is not an object", out problem);
                if (settings.TryGetProperty("volume", out var vol))
                {
                    if (vol.ValueKind != JsonValueKind.Number || !float.IsFinite(vol.GetSingle())) return Fail("\"volume\" is not a number", out problem);
                    p.Volume = Math.Clamp(vol.GetSingle(), 0f, 1f);
                }
                if (settings.TryGetProperty("muted", out var m))
                {
                    if (m.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("\"muted\" is not true or false", out problem);
                    p.Muted = m.GetBoolean();
                }
                // A frame rate this game does not offer is dropped, not refused: the default holds.
                if (settings.TryGetProperty("frameRate", out var fr) && fr.ValueKind == JsonValueKind.Number && fr.TryGetInt32(out int rate) && Array.IndexOf(FrameRates, rate) >= 0)
                    p.FrameRate = rate;
                if (settings.TryGetProperty("fullscreen", out var f))
                {
                    if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("\"fullscreen\" is not true or false", out problem);
                    p.Fullscreen = f.GetBoolean();
                }
                // An answer that is not true or false is no answer: the player is asked again, and nothing else is lost.
                if (settings.TryGetProperty("analytics", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    p.AnalyticsConsent = a.GetBoolean();
                if (settings.TryGetProperty("windowWidth", out var ww) && settings.TryGetProperty("windowHeight", out var wh))
                {
                    // A size from an odd earlier run is dropped, not refused: the window is fitted again.
                    if (Whole(ww, out int w) && Whole(wh, out int h) && w is >= 180 and <= 16384 && h is >= 320 and <= 16384)
                    {
                        p.WindowWidth = w;
                        p.WindowHeight = h;
                    }
                }
            }
            return p;
        }
        catch (JsonException ex)
        {
            return Fail($"it is not valid JSON ({ex.Message})", out problem);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            // A value the checks above did not foresee: still not what this game writes.
            return Fail($"it holds a value of an unexpected kind ({ex.Message})", out problem);
        }
    }

    // Asking a string or null for a number throws; a value of the wrong kind is simply not one.
    private static bool Whole(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    // A name holding an escaped lone surrogate is valid JSON but no text: reading it throws.
    private static bool TextOf(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static Progress? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
