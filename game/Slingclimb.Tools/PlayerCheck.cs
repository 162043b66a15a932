using System.Globalization;
using System.Text;
using Brisvane.Modules;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>
/// How people would fare on one level: each of the win-rate players (<see cref="HumanModel.Players"/>)
/// tries it once per seed, each attempt traced for where it fell or stalled. The table says each
/// player's win rate and time and where their climbs went wrong; the verdict says whether the
/// first-time player's win rate is inside the range the level asks for.
/// </summary>
public static class PlayerCheck
{
    public const int DefaultSeeds = 20;

    /// <summary>The bands of heights a spot is told by.</summary>
    public const double Band = 3;

    /// <summary>The player the range is about: the first-time player.</summary>
    public static HumanModel RangePlayer => HumanModel.Named("first-time") ?? HumanModel.Casual;

    /// <summary>One attempt of a level by a player, traced.</summary>
    public static TrialAttempt Play(LevelDefinition level, HumanModel player, int seed)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(player);
        var trace = new ClimbTrace();
        var row = WinRates.PlayOne(level, 1, player, seed, trace.AfterFrame);
        trace.Ended(row.Won);
        return new TrialAttempt(player.Name, seed, row.Won, row.Seconds, trace.Marks.ToList());
    }

    /// <summary>Every player's seeds, in the order the table lists them.</summary>
    public static IEnumerable<(HumanModel Player, int Seed)> Work(int seeds)
    {
        foreach (var p in HumanModel.Players)
            for (int s = 1; s <= seeds; s++) yield return (p, s);
    }

    /// <summary>The whole check in this process, one attempt after another.</summary>
    public static List<TrialAttempt> RunHere(LevelDefinition level, int seeds) => Work(seeds).Select(w => Play(level, w.Player, w.Seed)).ToList();

    /// <summary>The check's table: a header, then per player its win rate, the median time of its wins, its falls and its worst spot.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Table(IReadOnlyList<TrialAttempt> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<IReadOnlyList<string>> { Header };
        foreach (var p in HumanModel.Players)
        {
            var mine = attempts.Where(a => a.Player == p.Name).OrderBy(a => a.Seed).ToList();
            if (mine.Count == 0) continue;
            int won = mine.Count(a => a.Won);
            var times = mine.Where(a => a.Won).Select(a => a.Seconds).OrderBy(t => t).ToList();
            string time = times.Count == 0 ? "–" : string.Create(inv, $"{Median(times):0} s");
            int falls = mine.Sum(a => a.Marks.Count(m => m.Kind == HeatKind.Fell));
            rows.Add(new[] { p.Name, string.Create(inv, $"{Percent(won, mine.Count):0} %"), time, falls.ToString(inv), Worst(mine) });
        }
        return rows;
    }

    /// <summary>The check as the command line prints it: the table, where attempts went wrong, and the verdict.</summary>
    public static string Text(string title, IReadOnlyList<TrialAttempt> attempts, int seeds, WinRange? range)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(inv, $"check: {title}, {seeds} seeds for each player"));
        sb.AppendLine("| player | won | win rate | median time of a win | falls | worst spot |");
        sb.AppendLine("|---|---:|---:|---:|---:|---|");
        foreach (var p in HumanModel.Players)
        {
            var mine = attempts.Where(a => a.Player == p.Name).ToList();
            if (mine.Count == 0) continue;
            int won = mine.Count(a => a.Won);
            var times = mine.Where(a => a.Won).Select(a => a.Seconds).OrderBy(t => t).ToList();
            string time = times.Count == 0 ? "–" : string.Create(inv, $"{Median(times):F1} s");
            int falls = mine.Sum(a => a.Marks.Count(m => m.Kind == HeatKind.Fell));
            sb.AppendLine(string.Create(inv, $"| {p.Name} | {won} of {mine.Count} | {Percent(won, mine.Count):0} % | {time} | {falls} | {Worst(mine)} |"));
        }
        sb.AppendLine("fell from: " + Spots(attempts, HeatKind.Fell));
        sb.AppendLine("stalled at: " + Spots(attempts, HeatKind.Stalled));
        sb.Append(Verdict(attempts, range).Line);
        return sb.ToString();
    }

    /// <summary>Whether the first-time player's win rate is inside the range (true when no range is asked), and the line that says it.</summary>
    public static (bool Inside, string Line) Verdict(IReadOnlyList<TrialAttempt> attempts, WinRange? range)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var who = RangePlayer.Name;
        var mine = attempts.Where(a => a.Player == who).ToList();
        if (mine.Count == 0) return (range is null, $"{who} player: no attempts");
        double rate = Percent(mine.Count(a => a.Won), mine.Count);
        string said = string.Create(CultureInfo.InvariantCulture, $"{who} player wins {rate:0} %");
        if (range is not { } r) return (true, said + " (no range asked: the level's \"firstTimeWins\" or --win-range LOW-HIGH)");
        bool inside = r.Holds(rate);
        return (inside, $"{said}: {(inside ? "inside" : "outside")} {r}");
    }

    /// <summary>Where the climbs went wrong most, by band of heights: "62 ×5, 118 ×3".</summary>
    private static string Spots(IEnumerable<TrialAttempt> attempts, HeatKind kind, int most = 4)
    {
        var spots = attempts.SelectMany(a => a.Marks).Where(m => m.Kind == kind)
            .GroupBy(m => Math.Floor(m.Height / Band))
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Take(most)
            .Select(g => string.Create(CultureInfo.InvariantCulture, $"{(g.Key + 0.5) * Band:0} ×{g.Count()}")).ToList();
        return spots.Count == 0 ? "–" : string.Join(", ", spots);
    }

    private static string Worst(IEnumerable<TrialAttempt> attempts)
    {
        var worst = attempts.SelectMany(a => a.Marks).GroupBy(m => Math.Floor(m.Height / Band))
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key).FirstOrDefault();
        if (worst is null) return "–";
        string what = worst.Count(m => m.Kind == HeatKind.Fell) >= worst.Count(m => m.Kind == HeatKind.Stalled) ? "fell" : "stuck";
        return string.Create(CultureInfo.InvariantCulture, $"{what} at {(worst.Key + 0.5) * Band:0}");
    }

    private static double Percent(int won, int of) => of == 0 ? 0 : 100.0 * won / of;

    private static readonly string[] Header = { "player", "won", "time", "falls", "worst spot" };

    private static double Median(List<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;
}
