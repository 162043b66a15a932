/*
 * Carries one attempt's result as a single line of text: Line writes it and Parse reads it back,
 * so the two must keep the same word order. The round trip is lossy, since seconds keep two
 * decimals, heights one, and marks come back grouped, falls before stalls.
 */
using System.Globalization;
using System.Text;
using Brisvane.Modules;

namespace Slingclimb.Tools;

/// <summary>One attempt of a level's check: who played it, with which seed, how it ended, and where its climb fell or stalled.</summary>
public sealed record TrialAttempt(string Player, int Seed, bool Won, float Seconds, IReadOnlyList<HeatMark> Marks)
{
    /// <summary>The attempt as a worker prints it: "attempt casual 3 1 24.52 fell 62,118 stalled 140".</summary>
    public string Line()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"attempt {Player} {Seed} {(Won ? 1 : 0)} {Seconds:F2}");
        foreach (var kind in new[] { HeatKind.Fell, HeatKind.Stalled })
        {
            // The invariant culture keeps a decimal comma out of the heights, which are themselves
            // joined by commas.
            var heights = Marks.Where(m => m.Kind == kind).Select(m => m.Height.ToString("0.#", inv)).ToList();
            sb.Append(kind == HeatKind.Fell ? " fell " : " stalled ").Append(heights.Count == 0 ? "-" : string.Join(",", heights));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns null for a malformed line. The example above Line splits into nine pieces, with
    /// "62,118" at index 6 and "140" at 8; a space in the player's name would break that count.
    /// </summary>
    public static TrialAttempt? Parse(string line)
    {
        var p = line.Trim().Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length != 9 || p[0] != "attempt" || p[5] != "fell" || p[7] != "stalled") return null;
        if (!int.TryParse(p[2], NumberStyles.Integer, inv, out int seed) || !float.TryParse(p[4], NumberStyles.Float, inv, out float seconds)) return null;
        var marks = new List<HeatMark>();
        if (!Heights(p[6], HeatKind.Fell, marks) || !Heights(p[8], HeatKind.Stalled, marks)) return null;
        return new TrialAttempt(p[1], seed, p[3] == "1", seconds, marks);
    }

    private static bool Heights(string list, HeatKind kind, List<HeatMark> into)
    {
        if (list == "-") return true;
        foreach (var h in list.Split(','))
        {
            // TryParse accepts "NaN" and "Infinity", hence the finite check.
            if (!double.TryParse(h, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)) return false;
            into.Add(new HeatMark(v, kind));
        }
        return true;
    }
}
