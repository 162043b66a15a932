using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>One bot attempt of the win-rate table: a level, a player, a seed and how it ended.</summary>
public sealed record WinRateRow(int Level, string Player, int Seed, bool Won, float Seconds)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture, $"row {Level} {Player} {Seed} {(Won ? 1 : 0)} {Seconds:F2}");

    public static WinRateRow? Parse(string line)
    {
        var p = line.Split(' ');
        if (p.Length != 6 || p[0] != "row") return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[1], NumberStyles.Integer, inv, out int level) || !int.TryParse(p[3], NumberStyles.Integer, inv, out int seed) ||
            !float.TryParse(p[5], NumberStyles.Float, inv, out float seconds)) return null;
        return new WinRateRow(level, p[2], seed, p[4] == "1", seconds);
    }
}

/// <summary>
/// The difficulty curve, measured: each level played alone, from the title screen, by the bot as
/// each <see cref="HumanModel"/> player, once per seed. The table is what the README shows; the
/// worker processes each take one level, so a full table runs in parallel.
/// </summary>
public static class WinRates
{
    /// <summary>An attempt that has not been decided after this long counts as lost (it dragged on).</summary>
    public const float MaxSeconds = 150f;

    /// <summary>Plays one attempt of a level alone and says how it ended; <paramref name="afterFrame"/> sees every frame of it.</summary>
    public static WinRateRow PlayOne(LevelDefinition level, int levelNumber, HumanModel player, int seed, Action<HeadlessGame>? afterFrame = null)
    {
        using var game = new HeadlessGame(seed, levels: new[] { level }, captureLog: false);
        var bot = new AutoplayBot(game.World, game.Input, seed, player);
        var tracker = new AttemptTracker(game.World);
        int frames = 0, limit = (int)((MaxSeconds + 10f) * 60f);
        while (tracker.Results.Count == 0 && frames++ < limit)
        {
            bot.BeforeFrame();
            game.Step();
            tracker.AfterFrame();
            afterFrame?.Invoke(game);
        }
        var result = tracker.Results.Count > 0 ? tracker.Results[0] : null;
        return new WinRateRow(levelNumber, player.Name, seed, result?.Won ?? false, result?.Seconds ?? MaxSeconds);
    }

    /// <summary>Every player and seed on one level (what a worker process does).</summary>
    public static IEnumerable<WinRateRow> PlayLevel(LevelDefinition level, int levelNumber, int seeds, IReadOnlyList<HumanModel>? players = null)
    {
        foreach (var p in players ?? HumanModel.Players)
            for (int seed = 1; seed <= seeds; seed++)
                yield return PlayOne(level, levelNumber, p, seed);
    }

    /// <summary>
    /// Runs the whole table with up to <paramref name="jobs"/> worker processes of this executable
    /// (each started with fixed arguments of our own, one level each) and returns the rows.
    /// </summary>
    public static List<WinRateRow> RunParallel(IReadOnlyList<LevelDefinition> levels, int seeds, int jobs, string levelsDir, TextWriter? progress)
    {
        var rows = new List<WinRateRow>();
        var pending = new Queue<int>(Enumerable.Range(1, levels.Count));
        var running = new List<(int Level, Process Process, Task<string> Output)>();
        while (pending.Count > 0 || running.Count > 0)
        {
            while (running.Count < jobs && pending.Count > 0)
            {
                int level = pending.Dequeue();
                var psi = WorkerStart(level, seeds, levelsDir);
                var proc = Process.Start(psi) ?? throw new InvalidOperationException("a worker process did not start");
                running.Add((level, proc, proc.StandardOutput.ReadToEndAsync()));
            }
            int done = Task.WaitAny(running.Select(r => (Task)r.Output).ToArray());
            var (lv, process, output) = running[done];
            running.RemoveAt(done);
            process.WaitForExit();
            int before = rows.Count;
            foreach (var line in output.Result.Split('\n'))
                if (WinRateRow.Parse(line.Trim()) is { } row) rows.Add(row);
            progress?.WriteLine($"winrates: level {lv} done ({rows.Count - before} attempts, exit {process.ExitCode})");
            process.Dispose();
        }
        return rows;
    }

    /// <summary>
    /// Set in a worker's environment by the run that starts it: the worker's standard input is then
    /// a pipe that run holds open, and it ends when the pipe does (the run ended, or was killed).
    /// </summary>
    public const string WorkerOfVariable = "SLINGCLIMB_WINRATES_WORKER_OF";

    /// <summary>
    /// In a worker started by <see cref="RunParallel"/>: ends the process as soon as the run that
    /// started it is gone, so a killed run leaves no worker playing on. Elsewhere it does nothing.
    /// </summary>
    public static void EndWithTheRunThatStarted()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(WorkerOfVariable))) return;
        var watch = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[64];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            Environment.Exit(ExitCodes.Failed);
        })
        { IsBackground = true, Name = "win-rate worker: watches its run" };
        watch.Start();
    }

    private static ProcessStartInfo WorkerStart(int level, int seeds, string levelsDir) => Worker(new[]
    {
        "--winrates-level", level.ToString(CultureInfo.InvariantCulture), "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--levels-dir", levelsDir,
    });

    /// <summary>
    /// A worker process of this executable with fixed arguments of our own: its output is read,
    /// its standard input held open (never written), so it ends when the run that started it ends.
    /// </summary>
    internal static ProcessStartInfo Worker(IEnumerable<string> arguments)
    {
        // Under `dotnet Slingclimb.dll` the process is the dotnet host and the entry assembly is the first argument.
        string exe = Environment.ProcessPath ?? "dotnet";
        // Its standard input is held open here and never written: when this process ends, however
        // it ends, the system closes the pipe and the worker ends too.
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.Environment[WorkerOfVariable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string? name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
        if (name is not null && string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The table: per level and player, the share of seeds won, and the shortest and longest attempt.</summary>
    public static string Table(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<WinRateRow> rows)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var players = HumanModel.Players;
        sb.Append("| level | title | ").AppendJoin(" | ", players.Select(p => p.Name)).AppendLine(" | attempt times (s) |");
        sb.Append("|---:|---|").AppendJoin("", players.Select(_ => "---:|")).AppendLine("---|");
        for (int i = 1; i <= levels.Count; i++)
        {
            var mine = rows.Where(r => r.Level == i).ToList();
            string Rate(string p)
            {
                var r = mine.Where(x => x.Player == p).ToList();
                return r.Count == 0 ? "–" : string.Create(inv, $"{100f * r.Count(x => x.Won) / r.Count:F0} %");
            }
            string times = mine.Count == 0 ? "–" : string.Create(inv, $"{mine.Min(r => r.Seconds):F0}–{mine.Max(r => r.Seconds):F0}");
            sb.Append(string.Create(inv, $"| {i} | {levels[i - 1].Title} | ")).AppendJoin(" | ", players.Select(p => Rate(p.Name)))
              .AppendLine($" | {times} |");
        }
        return sb.ToString();
    }

    /// <summary>The first-time player's targets: level 1 on its first attempt, and each of the first levels.</summary>
    public const float FirstTimeLevelOne = 0.8f, FirstTimeFirstLevels = 0.6f;

    /// <summary>How many of the first levels the first-time player's target covers.</summary>
    public const int FirstLevels = 5;

    /// <summary>The practised player's target on every level, and the quick bot's.</summary>
    public const float Practised = 0.7f, Quick = 0.95f;

    /// <summary>
    /// What misses the targets: the first-time player wins level 1 at least 80 % and each of levels
    /// 1–5 at least 60 %, the practised player every level at least 70 %, the quick bot at least
    /// 95 %, the dawdling bot loses most levels after the first three, and no attempt drags past a
    /// minute (nor, after the first three levels, is done in under ten seconds).
    /// </summary>
    public static List<string> Misses(int levelCount, IReadOnlyList<WinRateRow> rows)
    {
        var misses = new List<string>();
        int dawdleWonLevels = 0;
        for (int i = 1; i <= levelCount; i++)
        {
            float Rate(HumanModel p)
            {
                var r = rows.Where(x => x.Level == i && x.Player == p.Name).ToList();
                return r.Count == 0 ? float.NaN : (float)r.Count(x => x.Won) / r.Count;
            }
            void Below(HumanModel p, float target)
            {
                if (Rate(p) < target) misses.Add($"level {i}: {p.Name} wins {Rate(p):P0} (at least {target:P0} wanted)");
            }
            if (i == 1) Below(HumanModel.FirstTime, FirstTimeLevelOne);
            else if (i <= FirstLevels) Below(HumanModel.FirstTime, FirstTimeFirstLevels);
            Below(HumanModel.Practised, Practised);
            Below(HumanModel.Quick, Quick);
            if (i > 3 && Rate(HumanModel.Dawdling) >= 0.5f) dawdleWonLevels++;
            // The first levels may be short; none may drag on.
            foreach (var r in rows.Where(x => x.Level == i && ((i > 3 && x.Seconds < 10f) || x.Seconds > 60f)))
                misses.Add($"level {i}: {r.Player} seed {r.Seed} took {r.Seconds:F1} s");
        }
        if (levelCount > 3 && dawdleWonLevels * 2 >= levelCount - 3)
            misses.Add($"dawdling wins {dawdleWonLevels} of the {levelCount - 3} levels after the first three");
        return misses;
    }
}
