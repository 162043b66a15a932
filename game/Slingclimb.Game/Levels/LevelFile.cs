using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brisvane.Engine;

namespace Slingclimb.Levels;

/// <summary>
/// Reads and checks one level file (JSON). Every problem is reported with the file's name and
/// what is wrong, so a level author can fix it without reading code; a broken file yields no level.
/// </summary>
public static class LevelFile
{
    /// <summary>Climbers start hanging with their hips at height 0.</summary>
    public const float StartHeight = 0f;

    /// <summary>The widest gap a full launch still crosses (with room to grab above it).</summary>
    public const float MaxGap = 18f;

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private static readonly LevelTheme defaultTheme = new(
        Color.FromHex("#E9C89A"), Color.FromHex("#FF7A3D"), Color.FromHex("#5FA8FF"), Color.FromHex("#D8ECFF"));

    private sealed class Dto
    {
        [JsonPropertyName("title")] public string? Title { get; set; }
        [JsonPropertyName("end")] public float? End { get; set; }
        [JsonPropertyName("wall")] public List<SegmentDto>? Wall { get; set; }
        [JsonPropertyName("holds")] public List<PointDto>? Holds { get; set; }
        [JsonPropertyName("platforms")] public List<PlatformDto>? Platforms { get; set; }
        [JsonPropertyName("jetpacks")] public List<JetpackDto>? Jetpacks { get; set; }
        [JsonPropertyName("stars")] public List<PointDto>? Stars { get; set; }
        [JsonPropertyName("ranking")] public List<float>? Ranking { get; set; }
        [JsonPropertyName("theme")] public ThemeDto? Theme { get; set; }
    }

    private sealed class SegmentDto
    {
        [JsonPropertyName("from")] public float? From { get; set; }
        [JsonPropertyName("to")] public float? To { get; set; }
    }

    private sealed class PointDto
    {
        [JsonPropertyName("x")] public float? X { get; set; }
        [JsonPropertyName("y")] public float? Y { get; set; }
    }

    private sealed class PlatformDto
    {
        [JsonPropertyName("x")] public float? X { get; set; }
        [JsonPropertyName("y")] public float? Y { get; set; }
        [JsonPropertyName("width")] public float? Width { get; set; }
        [JsonPropertyName("height")] public float? Height { get; set; }
        [JsonPropertyName("axis")] public string? Axis { get; set; }
        [JsonPropertyName("move")] public float? Move { get; set; }
        [JsonPropertyName("speed")] public float? Speed { get; set; }
    }

    private sealed class JetpackDto
    {
        [JsonPropertyName("x")] public float? X { get; set; }
        [JsonPropertyName("y")] public float? Y { get; set; }
        [JsonPropertyName("to")] public float? To { get; set; }
    }

    private sealed class ThemeDto
    {
        [JsonPropertyName("wall")] public string? Wall { get; set; }
        [JsonPropertyName("accent")] public string? Accent { get; set; }
        [JsonPropertyName("skyTop")] public string? SkyTop { get; set; }
        [JsonPropertyName("skyBottom")] public string? SkyBottom { get; set; }
    }

    /// <summary>Parses a level; on failure returns null and the reason in <paramref name="error"/>.</summary>
    public static LevelDefinition? Parse(string json, string fileName, out string? error)
    {
        error = null;
        Dto? dto;
        try
        {
            dto = JsonSerializer.Deserialize<Dto>(json, options);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" at line {line + 1}, position {ex.BytePositionInLine + 1}" : "";
            error = $"{fileName}: not valid level JSON{where}: {Clean(ex.Message)}";
            return null;
        }
        if (dto is null)
        {
            error = $"{fileName}: the file holds no level (null).";
            return null;
        }

        var problems = new List<string>();
        var def = Check(dto, fileName, problems);
        if (problems.Count > 0)
        {
            error = $"{fileName}: " + string.Join("; ", problems);
            return null;
        }
        return def;
    }

    private static string Clean(string message)
    {
        // The serializer names its own types in some messages; keep only what helps an author.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        string path = cut >= 0 ? message[(cut + 1)..] : "";
        string head = cut >= 0 ? message[..cut] : message;
        head = head.Replace("Slingclimb.Levels.LevelFile+", "", StringComparison.Ordinal).Replace("Dto", "", StringComparison.Ordinal);
        return path.Length > 0 ? $"{head} ({path.Split('|')[0].Trim()})" : head;
    }

    private static LevelDefinition? Check(Dto d, string file, List<string> problems)
    {
        string title = string.IsNullOrWhiteSpace(d.Title) ? Path.GetFileNameWithoutExtension(file) : d.Title.Trim();

        if (d.Wall is null || d.Wall.Count == 0)
        {
            problems.Add("\"wall\" must list at least one climbable segment ({\"from\": ..., \"to\": ...})");
            return null;
        }
        var wall = new List<WallSegment>();
        for (int i = 0; i < d.Wall.Count; i++)
        {
            var s = d.Wall[i];
            if (s is null || s.From is null || s.To is null)
            {
                problems.Add($"wall[{i}] needs \"from\" and \"to\"");
                continue;
            }
            if (!Finite(s.From.Value) || !Finite(s.To.Value)) problems.Add($"wall[{i}] has a height that is not a number");
            else if (s.To <= s.From) problems.Add($"wall[{i}] is reversed or empty: from {F(s.From.Value)} to {F(s.To.Value)}");
            else wall.Add(new WallSegment(s.From.Value, s.To.Value));
        }
        if (problems.Count > 0) return null;
        for (int i = 1; i < wall.Count; i++)
        {
            if (wall[i].From < wall[i - 1].To)
                problems.Add($"wall[{i}] starts at {F(wall[i].From)}, below the end of wall[{i - 1}] at {F(wall[i - 1].To)}: list segments bottom to top without overlap");
        }
        if (wall[0].From > StartHeight - 10f)
            problems.Add($"the wall must start at least 10 below the climbers' start height {F(StartHeight)} (it starts at {F(wall[0].From)})");

        if (d.End is null) problems.Add("\"end\" (the finish height) is missing");
        float end = d.End ?? 0f;
        if (d.End is not null)
        {
            if (!Finite(end) || end <= StartHeight + 20f)
                problems.Add($"\"end\" must be a height above {F(StartHeight + 20f)} (it is {F(end)})");
            else if (!wall.Any(s => s.From <= end && s.To >= end + 8f))
                problems.Add($"\"end\" at {F(end)} is not on a climbable segment reaching 8 above it: nobody could hang at the finish");
        }

        var platforms = new List<PlatformSpec>();
        foreach (var (p, i) in (d.Platforms ?? new()).Select((p, i) => (p, i)))
        {
            if (p?.X is null || p.Y is null) { problems.Add($"platforms[{i}] needs \"x\" and \"y\""); continue; }
            string axis = (p.Axis ?? "y").Trim().ToLowerInvariant();
            float width = p.Width ?? 10f, height = p.Height ?? 8f, move = p.Move ?? 0.4f, speed = p.Speed ?? 0.2f;
            if (axis is not ("x" or "y" or "z")) problems.Add($"platforms[{i}] has axis \"{p.Axis}\"; use \"x\", \"y\" or \"z\"");
            if (width <= 0f || height <= 0f) problems.Add($"platforms[{i}] needs a positive width and height (got {F(width)} x {F(height)})");
            if (move < 0f || speed < 0f) problems.Add($"platforms[{i}] has a negative move or speed");
            platforms.Add(new PlatformSpec(p.X.Value, p.Y.Value, width, height, axis, move, speed));
        }

        var holds = Points(d.Holds, "holds", problems).Select(p => new HoldSpec(p.X, p.Y)).ToList();
        var stars = Points(d.Stars, "stars", problems).Select(p => new StarSpec(p.X, p.Y)).ToList();
        if (stars.Count > 3) problems.Add($"a level has at most 3 stars (the win panel shows three); found {stars.Count}");

        var jetpacks = new List<JetpackSpec>();
        foreach (var (j, i) in (d.Jetpacks ?? new()).Select((j, i) => (j, i)))
        {
            if (j?.X is null || j.Y is null || j.To is null) { problems.Add($"jetpacks[{i}] needs \"x\", \"y\" and \"to\""); continue; }
            if (j.To <= j.Y) problems.Add($"jetpacks[{i}] is reversed: it would carry a climber from {F(j.Y.Value)} down to {F(j.To.Value)}");
            else if (j.To < StartHeight) problems.Add($"jetpacks[{i}] has a negative target height {F(j.To.Value)}");
            jetpacks.Add(new JetpackSpec(j.X.Value, j.Y.Value, j.To.Value));
        }

        var ranking = d.Ranking ?? new List<float> { 0f, 1f, 2f, 3f };
        if (ranking.Count == 0) problems.Add("\"ranking\" is empty; give the score needed for each rank, ascending");
        for (int i = 1; i < ranking.Count; i++)
            if (ranking[i] < ranking[i - 1]) { problems.Add("\"ranking\" values must be sorted in ascending order"); break; }

        // Every gap must be crossable: by a full launch, or with a hold or platform inside it.
        for (int i = 1; i < wall.Count; i++)
        {
            float lo = wall[i - 1].To, hi = wall[i].From, gap = hi - lo;
            if (gap <= MaxGap) continue;
            bool bridged = holds.Any(h => h.Y > lo && h.Y < hi) || platforms.Any(p => p.Y > lo && p.Y < hi) ||
                           jetpacks.Any(j => j.Y <= lo + 4f && j.To >= hi);
            if (!bridged) problems.Add($"the gap from {F(lo)} to {F(hi)} is {F(gap)} high; without a hold, platform or jetpack a climber can cross at most {F(MaxGap)}");
        }

        float top = wall[^1].To;
        foreach (var h in holds) CheckHeight(h.Y, $"a hold at height {F(h.Y)}", wall[0].From, top, problems);
        foreach (var s in stars) CheckHeight(s.Y, $"a star at height {F(s.Y)}", wall[0].From, top, problems);
        foreach (var j in jetpacks) CheckHeight(j.Y, $"a jetpack at height {F(j.Y)}", wall[0].From, top, problems);

        LevelTheme theme = defaultTheme;
        if (d.Theme is { } t)
        {
            theme = new LevelTheme(
                Hex(t.Wall, defaultTheme.Wall, "theme.wall", problems),
                Hex(t.Accent, defaultTheme.Accent, "theme.accent", problems),
                Hex(t.SkyTop, defaultTheme.SkyTop, "theme.skyTop", problems),
                Hex(t.SkyBottom, defaultTheme.SkyBottom, "theme.skyBottom", problems));
        }

        return new LevelDefinition(file, title, end, wall, holds, platforms, jetpacks, stars, ranking, theme);
    }

    private static void CheckHeight(float y, string what, float bottom, float top, List<string> problems)
    {
        if (!Finite(y) || y < bottom || y > top) problems.Add($"{what} is off the wall (the wall runs from {F(bottom)} to {F(top)})");
    }

    private static List<(float X, float Y)> Points(List<PointDto>? list, string name, List<string> problems)
    {
        var result = new List<(float, float)>();
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p?.X is null || p.Y is null) { problems.Add($"{name}[{i}] needs \"x\" and \"y\""); continue; }
            result.Add((p.X.Value, p.Y.Value));
        }
        return result;
    }

    private static Color Hex(string? value, Color fallback, string name, List<string> problems)
    {
        if (value is null) return fallback;
        try { return Color.FromHex(value); }
        catch (FormatException) { problems.Add($"{name} \"{value}\" is not a #RRGGBB colour"); return fallback; }
    }

    private static bool Finite(float v) => float.IsFinite(v);

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
