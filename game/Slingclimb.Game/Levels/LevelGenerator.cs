using System.Globalization;
using System.Text;
using Brisvane.Engine;
using static Slingclimb.Climbing.ClimberTuning;

namespace Slingclimb.Levels;

/// <summary>
/// Makes a level from a seed, in the style of the hand-made ones that come before: a course of
/// 250 to 300 with two or three gaps in the player's half (a plain one to jump, one with a hold's
/// board or a platform in it, one a jetpack carries the climber over), the rival's half slowed by
/// holds that catch it and its pace that of the later levels, and three stars. The same seed always gives the same level; the result is
/// an ordinary level file's text, so it can be saved, shared and played again.
/// </summary>
public static class LevelGenerator
{
    private const float RivalCatchLine = 11.3f;

    // The three stars, as shares of the climb's height.
    private static readonly float[] StarHeights = { 0.3f, 0.58f, 0.86f };

    private static readonly string[][] themes =
    {
        new[] { "#F2D3A0", "#FF7A3D", "#4F9DFF", "#D6ECFF" }, new[] { "#E8C4F0", "#A050FF", "#6A7BFF", "#E5E0FF" },
        new[] { "#BFE6C8", "#2FB36B", "#3FB0C8", "#DDF6F0" }, new[] { "#FFD6C2", "#FF5A5F", "#FF9A6A", "#FFE9D6" },
        new[] { "#C9D8FF", "#3D7BFF", "#2B3F8F", "#9FB8FF" }, new[] { "#D5F0FF", "#00A3E0", "#1E6FD9", "#CDEBFF" },
    };

    /// <summary>The level file text for a seed (always a level that passes the level checks).</summary>
    public static string Json(int seed)
    {
        var r = new GameRandom(seed * 7349 + 11);
        float end = 250f + 10f * r.Range(0, 6);
        var gaps = new List<(float From, float To)>();
        var holds = new List<(float X, float Y)>();
        var platforms = new List<float>();
        var jetpacks = new List<(float From, float To)>();

        // Two or three obstacles, spread up the course with room to hang between them.
        int count = r.Range(2, 4);
        float span = (end - 90f) / count;
        for (int i = 0; i < count; i++)
        {
            float at = MathF.Round(60f + span * i + r.Range(0f, span - 40f));
            switch (r.Range(0, 4))
            {
                case 0:
                case 1:
                    gaps.Add((at, at + 10f + 2f * r.Range(0, 3)));
                    break;
                case 2:
                    gaps.Add((at, at + 24f));
                    if (r.Value < 0.5f) holds.Add((PlayerLane, at + 12f));
                    else platforms.Add(at + 12f);
                    break;
                default:
                    gaps.Add((at, at + 24f));
                    // Just under the gap's edge, where a climber that cannot jump the gap hangs
                    // anyway: lower down, one flown past left the player under a gap for good.
                    jetpacks.Add((at - 4f, at + 40f));
                    break;
            }
        }

        // The rival's half: holds a steady distance apart that catch its far hand.
        float rivalStep = 30f + 2f * r.Range(0, 6);
        for (float y = 30f; y <= end - 12f; y += rivalStep) holds.Add((RivalCatchLine, y));

        var inv = CultureInfo.InvariantCulture;
        string N(float v) => v.ToString("0.##", inv);
        var sb = new StringBuilder();
        sb.Append("{\n  \"title\": \"Endless ").Append(seed.ToString(inv)).Append("\",\n  \"end\": ").Append(N(end)).Append(",\n  \"wall\": [");
        float lo = -40f;
        var parts = new List<string>();
        foreach (var (from, to) in gaps)
        {
            parts.Add($"{{ \"from\": {N(lo)}, \"to\": {N(from)} }}");
            lo = to;
        }
        parts.Add($"{{ \"from\": {N(lo)}, \"to\": {N(end + 35f)} }}");
        sb.Append(string.Join(", ", parts)).Append("],\n");
        sb.Append("  \"holds\": [").Append(string.Join(", ", holds.Select(h => $"{{ \"x\": {N(h.X)}, \"y\": {N(h.Y)} }}"))).Append("],\n");
        if (platforms.Count > 0)
            sb.Append("  \"platforms\": [").Append(string.Join(", ", platforms.Select(y =>
                $"{{ \"x\": {N(PlayerLane)}, \"y\": {N(y)}, \"width\": 12, \"height\": 24, \"axis\": \"y\", \"move\": 0.4, \"speed\": 0.2 }}"))).Append("],\n");
        if (jetpacks.Count > 0)
            sb.Append("  \"jetpacks\": [").Append(string.Join(", ", jetpacks.Select(j => $"{{ \"x\": {N(PlayerLane)}, \"y\": {N(j.From)}, \"to\": {N(j.To)} }}"))).Append("],\n");
        sb.Append("  \"stars\": [");
        sb.Append(string.Join(", ", StarHeights.Select(f => $"{{ \"x\": {N(PlayerLane + r.Range(-4, 5))}, \"y\": {N(MathF.Round(end * f))} }}")));
        sb.Append("],\n  \"ranking\": [0, 1, 2, 3],\n");
        // The rival's pace of the later hand-made levels (drawn last: the course above is the one
        // each seed always gave).
        sb.Append("  \"rivalHang\": ").Append(N(0.9f + 0.1f * r.Range(0, 4))).Append(",\n");
        var t = themes[(int)((uint)seed % (uint)themes.Length)];
        sb.Append($"  \"theme\": {{ \"wall\": \"{t[0]}\", \"accent\": \"{t[1]}\", \"skyTop\": \"{t[2]}\", \"skyBottom\": \"{t[3]}\" }}\n}}\n");
        return sb.ToString();
    }

    /// <summary>The level for a seed, read back through the level checks; null (with the reason) if they refuse it.</summary>
    public static LevelDefinition? Generate(int seed, LevelRules rules, out string json, out string? error)
    {
        json = Json(seed);
        return LevelFile.Parse(json, FileName(seed), rules, out error);
    }

    public static string FileName(int seed) => string.Create(CultureInfo.InvariantCulture, $"endless-{seed}.json");
}
