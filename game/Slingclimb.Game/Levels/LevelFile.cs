using System.Globalization;
using System.Text;
using System.Text.Json;
using Brisvane.Engine;
using Slingclimb.Climbing;
using static Slingclimb.Levels.LevelLimits;

namespace Slingclimb.Levels;

/// <summary>
/// Reads and checks one level file (JSON). A level is played only if it can be played: every number
/// finite and inside the course, counts and sizes capped, and every gap below the finish crossable
/// by both climbers from their lanes. Each problem names the file, the field by its JSON path
/// (<c>holds[2].x</c>), the value and the rule, so a level author can fix it without reading code.
/// </summary>
public static class LevelFile
{
    /// <summary>Climbers start hanging with their hips at height 0.</summary>
    public const float StartHeight = LevelLimits.StartHeight;

    /// <summary>How many problems one message lists before it says how many more there are.</summary>
    private const int MaxListedProblems = 8;

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxJsonDepth,
    };

    private static readonly string[] topFields = { "title", "end", "wall", "holds", "platforms", "jetpacks", "stars", "ranking", "theme" };

    private static readonly LevelTheme defaultTheme = new(
        Color.FromHex("#E9C89A"), Color.FromHex("#FF7A3D"), Color.FromHex("#5FA8FF"), Color.FromHex("#D8ECFF"));

    /// <summary>
    /// Parses a level, judging its gaps by what the climbers reach under <paramref name="rules"/>;
    /// on failure returns null and the reason in <paramref name="error"/>.
    /// </summary>
    public static LevelDefinition? Parse(string json, string fileName, LevelRules rules, out string? error)
    {
        if (json.Length > MaxFileBytes)
        {
            error = $"{fileName}: the file is larger than {MaxFileBytes / 1024} KiB, the most a level file may be";
            return null;
        }
        return Parse(Encoding.UTF8.GetBytes(json), fileName, rules, out error);
    }

    /// <summary>Parses a level from the bytes of its file (UTF-8); on failure returns null and the reason.</summary>
    public static LevelDefinition? Parse(ReadOnlyMemory<byte> utf8, string fileName, LevelRules rules, out string? error)
    {
        error = null;
        if (utf8.Length > MaxFileBytes)
        {
            error = $"{fileName}: the file is {utf8.Length} bytes, more than the {MaxFileBytes / 1024} KiB a level file may be";
            return null;
        }
        // Editors on some systems start UTF-8 text with a byte order mark; it is not part of the JSON.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, jsonOptions);
        }
        catch (JsonException ex)
        {
            error = $"{fileName}: not valid level JSON{Where(ex)}: {JsonProblem(ex, utf8.Span)}";
            return null;
        }
        catch (ArgumentException)
        {
            error = $"{fileName}: not valid level JSON: the file is not UTF-8 text";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                error = $"{fileName}: the file holds no level (null).";
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"{fileName}: the file holds {Kind(root)}; a level is one JSON object {{ \"end\": ..., \"wall\": [...] }}";
                return null;
            }
            var reader = new Reader(fileName, rules);
            var def = reader.Level(root);
            if (reader.Problems.Count > 0 || def is null)
            {
                var listed = reader.Problems.Take(MaxListedProblems);
                string more = reader.Problems.Count > MaxListedProblems ? $"; and {reader.Problems.Count - MaxListedProblems} more problems" : "";
                error = $"{fileName}: " + string.Join("; ", listed) + more;
                return null;
            }
            return def;
        }
    }

    private static string Where(JsonException ex) =>
        ex.LineNumber is long line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";

    /// <summary>The reader's complaint in our words (its own messages speak of payloads and tokens).</summary>
    private static string JsonProblem(JsonException ex, ReadOnlySpan<byte> utf8)
    {
        if (ex.Message.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"it nests deeper than the {MaxJsonDepth} levels a level file may";
        if (utf8.Trim(" \t\r\n"u8).Length == 0) return "the file is empty";
        return CutShort(utf8) ? "the file ends before the level does (cut short?)" : "there is something here that is not JSON";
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

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A value as the author wrote it, short and with control characters escaped.</summary>
    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return LevelLibrary.SafeText(raw);
    }

    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Walks one level object, collecting every problem with its path.</summary>
    private sealed class Reader
    {
        private readonly string file;
        private readonly LevelRules rules;

        public Reader(string file, LevelRules rules)
        {
            this.file = file;
            this.rules = rules;
        }

        public List<string> Problems { get; } = new();

        private void Bad(string path, JsonElement value, string rule) => Problems.Add($"{path} = {Shown(value)}: {rule}");

        private void Bad(string path, double value, string rule) => Problems.Add($"{path} = {F(value)}: {rule}");

        private void Missing(string path, string rule) => Problems.Add($"{path} is missing: {rule}");

        public LevelDefinition? Level(JsonElement root)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(topFields, p.Name) < 0)
                    Problems.Add($"\"{LevelLibrary.SafeText(p.Name)}\" is not a level field (the fields are {string.Join(", ", topFields)})");
                else if (!seen.Add(p.Name))
                    Problems.Add($"{p.Name} is given twice: give each field once");
            }

            string title = Title(root);
            var wall = Wall(root);
            float? end = Number(root, "end", "end", "the finish height", required: true);

            var holds = Items(root, "holds", MaxHolds, (e, path) =>
            {
                var (x, y) = Point(e, path, "hold");
                return x is null || y is null ? null : new HoldSpec(x.Value, y.Value);
            });
            var platforms = Items(root, "platforms", MaxPlatforms, Platform);
            var jetpacks = Items(root, "jetpacks", MaxJetpacks, Jetpack);
            var stars = Items(root, "stars", MaxStars, (e, path) =>
            {
                var (x, y) = Point(e, path, "star");
                return x is null || y is null ? null : new StarSpec(x.Value, y.Value);
            }, "the win panel shows three");
            var ranking = Ranking(root);
            var theme = Theme(root);

            if (wall is null || end is null) return null;
            CheckEnd(end.Value, wall);
            float bottom = wall[0].From, top = wall[^1].To;
            for (int i = 0; i < holds.Count; i++) CheckOnCourse($"holds[{holds[i].Index}]", holds[i].Item.X, holds[i].Item.Y, "a hold", bottom, top);
            for (int i = 0; i < stars.Count; i++) CheckOnCourse($"stars[{stars[i].Index}]", stars[i].Item.X, stars[i].Item.Y, "a star", bottom, top);
            foreach (var (j, i) in jetpacks) CheckJetpack(j, i, bottom, top);
            foreach (var (p, i) in platforms) CheckPlatform(p, i, bottom, top);
            if (Problems.Count > 0) return null;

            var def = new LevelDefinition(file, title, end.Value, wall, holds.Select(h => h.Item).ToList(), platforms.Select(p => p.Item).ToList(),
                jetpacks.Select(j => j.Item).ToList(), stars.Select(s => s.Item).ToList(), ranking, theme);
            // The gaps are in the player's half of the wall; the rival's half runs unbroken.
            if (CourseReach.FirstBlockedGap(def, ClimberTuning.PlayerLane, rules) is { } gap)
                Problems.Add(GapProblem(gap, ClimberTuning.PlayerLane));
            return Problems.Count > 0 ? null : def;
        }

        private string GapProblem(CourseReach.Gap gap, float lane)
        {
            string who = lane == ClimberTuning.PlayerLane ? "the player" : "the rival";
            return $"the gap from {F(gap.From)} to {F(gap.To)} is {F(gap.To - gap.From)} high; {who} (lane x = {F(lane)}) crosses at most " +
                   $"{F(rules.ReachOf(lane))} on its own, and nothing in its reach bridges it (a hold's plate or a platform under the lane, " +
                   $"or a jetpack within {F(JetpackReach)} of it)";
        }

        private string Title(JsonElement root)
        {
            string fallback = Path.GetFileNameWithoutExtension(file);
            if (!root.TryGetProperty("title", out var t) || t.ValueKind == JsonValueKind.Null) return LevelLibrary.SafeText(fallback);
            if (t.ValueKind != JsonValueKind.String) { Bad("title", t, "must be a text in double quotes"); return fallback; }
            string s = t.GetString()!.Trim();
            if (s.Length > MaxTitleLength) Problems.Add($"title is {s.Length} characters long: at most {MaxTitleLength} fit the title panel");
            else if (s.Any(char.IsControl)) Bad("title", t, "must be one line of text without control characters");
            return s.Length == 0 ? LevelLibrary.SafeText(fallback) : s;
        }

        private List<WallSegment>? Wall(JsonElement root)
        {
            if (!root.TryGetProperty("wall", out var w) || w.ValueKind == JsonValueKind.Null)
            {
                Missing("wall", "it lists the climbable segments bottom to top, [ { \"from\": -40, \"to\": 200 } ]");
                return null;
            }
            if (w.ValueKind != JsonValueKind.Array) { Bad("wall", w, "must be a list of segments [ { \"from\": ..., \"to\": ... } ]"); return null; }
            int count = w.GetArrayLength();
            if (count == 0) { Problems.Add("\"wall\" must list at least one climbable segment ({\"from\": ..., \"to\": ...})"); return null; }
            if (count > MaxWallSegments) { Problems.Add($"wall has {count} segments: a level has at most {MaxWallSegments}"); return null; }
            int before = Problems.Count;
            var wall = new List<WallSegment>();
            int i = 0;
            foreach (var s in w.EnumerateArray())
            {
                string path = $"wall[{i++}]";
                if (!IsObject(s, path, "{ \"from\": ..., \"to\": ... }", "from", "to")) continue;
                float? from = Number(s, "from", path + ".from", "the segment's bottom height", required: true, MinHeight, MaxHeight);
                float? to = Number(s, "to", path + ".to", "the segment's top height", required: true, MinHeight, MaxHeight);
                if (from is null || to is null) continue;
                if (to <= from) { Bad(path + ".to", to.Value, $"is reversed or empty: a segment runs up from its \"from\" ({F(from.Value)})"); continue; }
                if (wall.Count > 0 && from < wall[^1].To)
                {
                    Bad(path + ".from", from.Value, $"starts below the end of the segment before it ({F(wall[^1].To)}): list segments bottom to top without overlap");
                    continue;
                }
                wall.Add(new WallSegment(from.Value, to.Value));
            }
            if (Problems.Count > before) return null;
            if (wall[0].From > StartHeight - 10f)
                Bad("wall[0].from", wall[0].From, $"the wall must start at least 10 below the climbers' start height {F(StartHeight)}");
            else if (wall[0].To <= StartHeight + 10f)
                Bad("wall[0].to", wall[0].To, $"the first segment must reach at least 10 above the climbers' start height {F(StartHeight)}, where they hang");
            return Problems.Count > before ? null : wall;
        }

        private void CheckEnd(float end, List<WallSegment> wall)
        {
            if (end <= StartHeight + 20f) Problems.Add($"\"end\" must be a height above {F(StartHeight + 20f)} (end = {F(end)})");
            else if (!wall.Any(s => s.From <= end && s.To >= end + 8f))
                Bad("end", end, "is not on a climbable segment reaching 8 above it: nobody could hang at the finish");
        }

        private void CheckOnCourse(string path, float x, float y, string what, float bottom, float top)
        {
            if (MathF.Abs(x) > HalfWall) Bad(path + ".x", x, $"{what} must be on the wall, from x = {F(-HalfWall)} to {F(HalfWall)}");
            if (y < bottom || y > top) Bad(path + ".y", y, $"{what} is off the wall (the wall runs from {F(bottom)} to {F(top)})");
        }

        private void CheckJetpack(JetpackSpec j, int i, float bottom, float top)
        {
            string path = $"jetpacks[{i}]";
            CheckOnCourse(path, j.X, j.Y, "a jetpack", bottom, top);
            if (j.To <= j.Y) Bad(path + ".to", j.To, $"jetpacks[{i}] is reversed: it would carry a climber from {F(j.Y)} down to {F(j.To)}");
            else if (j.To > top) Bad(path + ".to", j.To, $"a ride must end on the course, at most the wall's top {F(top)}");
        }

        private void CheckPlatform(PlatformSpec p, int i, float bottom, float top)
        {
            string path = $"platforms[{i}]";
            if (MathF.Abs(p.X) + p.Width * 0.5f > HalfWall + 0.01f)
                Bad(path + ".x", p.X, $"the platform ({F(p.Width)} wide) must lie on the wall, from x = {F(-HalfWall)} to {F(HalfWall)}");
            if (p.Move > 0f)
            {
                if (p.Axis == "x")
                {
                    Problems.Add($"{path}.axis = \"x\": with a move of {F(p.Move)} a platform on x only ever moves one way and leaves the wall; use \"y\" or \"z\", or a move of 0");
                    return;
                }
                if (p.Speed <= 0f)
                {
                    Bad(path + ".speed", p.Speed, "a moving platform needs a speed above 0 (at 0 it sinks for ever)");
                    return;
                }
                float rate = rules.StepRate;
                float fastest = rate * p.Move * 0.5f;
                if (fastest > MaxPlatformSpeed)
                    Bad(path + ".move", p.Move, $"moves the platform {F(fastest)} per second; at most {F(MaxPlatformSpeed)} (a move of {F(2f * MaxPlatformSpeed / rate)})");
                float swing = Swing(p, rate);
                if (p.Axis == "z" && swing > MaxPlatformSwingZ)
                    Bad(path + ".move", p.Move, $"swings the platform {F(swing)} out of the wall; along z at most {F(MaxPlatformSwingZ)} (raise the speed or lower the move)");
                else if (p.Axis == "y" && swing > MaxPlatformSwing)
                    Bad(path + ".move", p.Move, $"swings the platform {F(swing)} up and down; at most {F(MaxPlatformSwing)} (raise the speed or lower the move)");
            }
            float reach = p.Axis == "y" && p.Move > 0f ? Swing(p, rules.StepRate) : 0f;
            if (p.Y - p.Height * 0.5f - reach < bottom || p.Y + p.Height * 0.5f + reach > top)
                Bad(path + ".y", p.Y, $"the platform (with its swing) must stay on the wall's height, from {F(bottom)} to {F(top)}");
        }

        /// <summary>
        /// How far a platform swings from where it is placed: the wave's offset is added every frame,
        /// so the swing is the frame rate × move × (half period = move / speed) / 8.
        /// </summary>
        private static float Swing(PlatformSpec p, float rate) => rate * p.Move * (p.Move / p.Speed) / 8f;

        private PlatformSpec? Platform(JsonElement e, string path)
        {
            if (!IsObject(e, path, "{ \"x\": ..., \"y\": ..., \"width\": ..., \"height\": ... }", "x", "y", "width", "height", "axis", "move", "speed")) return null;
            float? x = Number(e, "x", path + ".x", "the platform's centre across the wall", true, -HalfWall, HalfWall);
            float? y = Number(e, "y", path + ".y", "the platform's centre height", true);
            float? width = Number(e, "width", path + ".width", "the platform's width", false, 0.5f, MaxPlatformWidth) ?? (e.TryGetProperty("width", out _) ? null : 10f);
            float? height = Number(e, "height", path + ".height", "the platform's height", false, 0.5f, MaxPlatformHeight) ?? (e.TryGetProperty("height", out _) ? null : 8f);
            float? move = Number(e, "move", path + ".move", "the length of its wave", false, 0f, 10f) ?? (e.TryGetProperty("move", out _) ? null : 0.4f);
            float? speed = Number(e, "speed", path + ".speed", "the time multiplier of its wave", false, 0f, MaxPlatformTimeScale) ?? (e.TryGetProperty("speed", out _) ? null : 0.2f);
            string axis = "y";
            if (e.TryGetProperty("axis", out var a) && a.ValueKind != JsonValueKind.Null)
            {
                string? s = a.ValueKind == JsonValueKind.String ? a.GetString()!.Trim().ToLowerInvariant() : null;
                if (s is "x" or "y" or "z") axis = s;
                else { Bad(path + ".axis", a, "use \"x\", \"y\" or \"z\""); return null; }
            }
            if (x is null || y is null || width is null || height is null || move is null || speed is null) return null;
            return new PlatformSpec(x.Value, y.Value, width.Value, height.Value, axis, move.Value, speed.Value);
        }

        private JetpackSpec? Jetpack(JsonElement e, string path)
        {
            if (!IsObject(e, path, "{ \"x\": ..., \"y\": ..., \"to\": ... }", "x", "y", "to")) return null;
            float? x = Number(e, "x", path + ".x", "the pick-up's place across the wall", true, -HalfWall, HalfWall);
            float? y = Number(e, "y", path + ".y", "the pick-up's height", true);
            float? to = Number(e, "to", path + ".to", "the height the ride ends at", true);
            return x is null || y is null || to is null ? null : new JetpackSpec(x.Value, y.Value, to.Value);
        }

        private (float? X, float? Y) Point(JsonElement e, string path, string what)
        {
            if (!IsObject(e, path, "{ \"x\": ..., \"y\": ... }", "x", "y")) return (null, null);
            return (Number(e, "x", path + ".x", $"the {what}'s place across the wall", true, -HalfWall, HalfWall),
                Number(e, "y", path + ".y", $"the {what}'s height", true));
        }

        private List<float> Ranking(JsonElement root)
        {
            var fallback = new List<float> { 0f, 1f, 2f, 3f };
            if (!root.TryGetProperty("ranking", out var r) || r.ValueKind == JsonValueKind.Null) return fallback;
            if (r.ValueKind != JsonValueKind.Array) { Bad("ranking", r, "must be a list of scores, ascending, such as [0, 1, 2, 3]"); return fallback; }
            int count = r.GetArrayLength();
            if (count == 0) { Problems.Add("\"ranking\" is empty; give the score needed for each rank, ascending"); return fallback; }
            if (count > MaxRankingValues) { Problems.Add($"ranking has {count} values: at most {MaxRankingValues}"); return fallback; }
            var values = new List<float>();
            int i = 0;
            foreach (var v in r.EnumerateArray())
            {
                string path = $"ranking[{i++}]";
                if (NumberValue(v, path, "a score", 0f, MaxRankingValue) is not { } f) continue;
                if (values.Count > 0 && f < values[^1]) Bad(path, f, "\"ranking\" values must be sorted in ascending order");
                values.Add(f);
            }
            return values;
        }

        private LevelTheme Theme(JsonElement root)
        {
            if (!root.TryGetProperty("theme", out var t) || t.ValueKind == JsonValueKind.Null) return defaultTheme;
            if (!IsObject(t, "theme", "{ \"wall\": \"#RRGGBB\", ... }", "wall", "accent", "skyTop", "skyBottom")) return defaultTheme;
            return new LevelTheme(Hex(t, "wall", defaultTheme.Wall), Hex(t, "accent", defaultTheme.Accent),
                Hex(t, "skyTop", defaultTheme.SkyTop), Hex(t, "skyBottom", defaultTheme.SkyBottom));
        }

        private Color Hex(JsonElement theme, string name, Color fallback)
        {
            if (!theme.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (s is not null && s.Length <= 9)
            {
                try { return Color.FromHex(s); }
                catch (FormatException) { }
            }
            Bad($"theme.{name}", v, "is not a #RRGGBB colour");
            return fallback;
        }

        /// <summary>A list field of objects, capped; each item read by <paramref name="item"/> and kept with its index.</summary>
        private List<(T Item, int Index)> Items<T>(JsonElement root, string name, int cap, Func<JsonElement, string, T?> item, string? why = null) where T : class
        {
            var result = new List<(T, int)>();
            if (!root.TryGetProperty(name, out var list) || list.ValueKind == JsonValueKind.Null) return result;
            if (list.ValueKind != JsonValueKind.Array) { Bad(name, list, "must be a list [ ... ]"); return result; }
            int count = list.GetArrayLength();
            if (count > cap)
            {
                Problems.Add(name == "stars"
                    ? $"a level has at most {cap} stars ({why}); found {count}"
                    : $"{name} has {count} entries: a level has at most {cap} {name}");
                return result;
            }
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (item(e, $"{name}[{i}]") is { } t) result.Add((t, i));
                i++;
            }
            return result;
        }

        private bool IsObject(JsonElement e, string path, string shape, params string[] fields)
        {
            if (e.ValueKind != JsonValueKind.Object) { Bad(path, e, $"must be an object {shape}"); return false; }
            bool ok = true;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(fields, p.Name) < 0)
                {
                    Problems.Add($"{path}.{LevelLibrary.SafeText(p.Name)} is not a field here (the fields are {string.Join(", ", fields)})");
                    ok = false;
                }
                else if (!seen.Add(p.Name))
                {
                    Problems.Add($"{path}.{p.Name} is given twice: give each field once");
                    ok = false;
                }
            }
            return ok;
        }

        private float? Number(JsonElement obj, string name, string path, string what, bool required,
            float min = MinHeight, float max = MaxHeight)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (required) Missing(path, $"{what}, a number");
                return null;
            }
            return NumberValue(v, path, what, min, max);
        }

        private float? NumberValue(JsonElement v, string path, string what, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number) { Bad(path, v, $"{what} must be a number, not {Kind(v)}"); return null; }
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) { Bad(path, v, $"{what} is not a finite number"); return null; }
            if (d < min || d > max) { Bad(path, v, $"{what} must be from {F(min)} to {F(max)}"); return null; }
            return (float)d;
        }
    }
}
