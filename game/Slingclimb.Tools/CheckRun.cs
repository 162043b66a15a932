using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brisvane.Modules;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>
/// A level's check running in the background for the editor: the players' attempts shared among
/// worker processes of this executable (or threads of this one), gathered as they finish, so the
/// editor shows the progress; once all are in, the table, the marks of where the climbs went wrong
/// and the verdict. Cancelling ends the workers.
/// </summary>
public sealed class CheckRun : LevelCheckRun
{
    private readonly object gate = new();
    private readonly List<TrialAttempt> attempts = new();
    private readonly List<Process> processes = new();
    private readonly CancellationTokenSource stop = new();
    private readonly int total, seeds;
    private readonly WinRange? range;
    private int running;
    private string? failure, tempFile;
    private bool done;
    private IReadOnlyList<IReadOnlyList<string>> table = Array.Empty<IReadOnlyList<string>>();
    private IReadOnlyList<HeatMark> marks = Array.Empty<HeatMark>();
    private string verdict = "";

    private CheckRun(int seeds, WinRange? range)
    {
        this.seeds = seeds;
        this.range = range;
        total = seeds * HumanModel.Players.Count;
    }

    /// <summary>
    /// The check of a level's bytes in worker processes of this executable (<paramref name="jobs"/> at
    /// once); the level is written to a temporary file they read. A level the loader refuses is not checked: the failure says why.
    /// </summary>
    public static CheckRun InWorkers(ReadOnlyMemory<byte> json, string fileName, int seeds, int jobs, WinRange? range = null)
    {
        var run = new CheckRun(seeds, range ?? RangeOf(json));
        if (LevelFile.Parse(json, fileName, HeadlessGame.Rules, out string? error) is null)
        {
            run.Fail($"the level cannot be checked: {error}");
            return run;
        }
        try
        {
            run.tempFile = Path.Combine(Path.GetTempPath(), $"slingclimb-check-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
            File.WriteAllBytes(run.tempFile, json.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            run.Fail($"the level could not be handed to the workers ({ex.Message})");
            return run;
        }
        var parts = Parts(seeds, jobs);
        var queue = new Queue<string>(parts);
        lock (run.gate)
            for (int i = 0; i < Math.Max(1, jobs) && queue.Count > 0; i++) run.StartWorker(queue);
        return run;
    }

    /// <summary>The check in threads of this process (tests; a build without its own executable to start).</summary>
    public static CheckRun InProcess(LevelDefinition level, int seeds, int jobs, WinRange? range = null)
    {
        var run = new CheckRun(seeds, range);
        var work = new Queue<(HumanModel, int)>(PlayerCheck.Work(seeds));
        // Each checked game runs in a flow of its own: the game instance is ambient per flow.
        using (ExecutionContext.SuppressFlow())
            for (int i = 0; i < Math.Max(1, jobs); i++)
            {
                Interlocked.Increment(ref run.running);
                Task.Run(() =>
                {
                    try
                    {
                        while (!run.stop.IsCancellationRequested)
                        {
                            (HumanModel, int) next;
                            lock (work)
                            {
                                if (work.Count == 0) break;
                                next = work.Dequeue();
                            }
                            run.Add(PlayerCheck.Play(level, next.Item1, next.Item2));
                        }
                    }
                    catch (Exception ex)
                    {
                        run.Fail($"the check stopped: {ex.Message}");
                    }
                    finally
                    {
                        run.WorkerEnded();
                    }
                });
            }
        return run;
    }

    /// <summary>The worker's share, as its command line names it: "casual:1:10" (a player, the first and last seed).</summary>
    public static IReadOnlyList<string> Parts(int seeds, int jobs)
    {
        int players = HumanModel.Players.Count;
        int split = Math.Clamp((int)Math.Ceiling(Math.Max(1, jobs) / (double)players), 1, seeds);
        var parts = new List<string>();
        foreach (var p in HumanModel.Players)
            for (int k = 0; k < split; k++)
            {
                int from = 1 + k * seeds / split, to = (k + 1) * seeds / split;
                if (to >= from) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{p.Name}:{from}:{to}"));
            }
        return parts;
    }

    /// <summary>A worker's share read back: the player and its seeds, or null when the text is no share.</summary>
    public static (HumanModel Player, int From, int To)? ParsePart(string part)
    {
        var p = part.Split(':');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length != 3 || HumanModel.Named(p[0]) is not { } player ||
            !int.TryParse(p[1], NumberStyles.Integer, inv, out int from) || !int.TryParse(p[2], NumberStyles.Integer, inv, out int to) ||
            from < 1 || to < from || to > 1000) return null;
        return (player, from, to);
    }

    /// <summary>The range a level file asks for in its "firstTimeWins", or null.</summary>
    public static WinRange? RangeOf(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("firstTimeWins", out var r) &&
                r.ValueKind == JsonValueKind.Array && r.GetArrayLength() == 2 && r[0].TryGetDouble(out double lo) && r[1].TryGetDouble(out double hi) &&
                lo >= 0 && hi <= 100 && lo <= hi)
                return new WinRange(lo, hi);
        }
        catch (JsonException) { }
        return null;
    }

    public override double Progress
    {
        get
        {
            lock (gate) return total == 0 ? 1 : (double)attempts.Count / total;
        }
    }

    public override string Status
    {
        get
        {
            lock (gate)
                return done ? string.Create(CultureInfo.InvariantCulture, $"{attempts.Count} attempts: {HumanModel.Players.Count} players, {seeds} seeds each")
                    : string.Create(CultureInfo.InvariantCulture, $"{attempts.Count} of {total} attempts played");
        }
    }

    public override bool Done
    {
        get
        {
            lock (gate) return done;
        }
    }

    public override string? Failure
    {
        get
        {
            lock (gate) return failure;
        }
    }

    public override IReadOnlyList<IReadOnlyList<string>> Table => table;

    public override IReadOnlyList<HeatMark> Marks => marks;

    public override string Verdict => verdict;

    /// <summary>Every attempt played so far.</summary>
    public IReadOnlyList<TrialAttempt> Attempts
    {
        get
        {
            lock (gate) return attempts.ToList();
        }
    }

    /// <summary>Waits until the check is done (a test, the command line).</summary>
    public bool Wait(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!Done && DateTime.UtcNow < until) Thread.Sleep(20);
        return Done;
    }

    public override void Cancel()
    {
        stop.Cancel();
        lock (gate)
        {
            foreach (var p in processes)
            {
                try
                {
                    if (!p.HasExited) p.Kill(entireProcessTree: true);
                }
                catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
            if (!done) Fail("the check was stopped");
        }
        DeleteTemp();
    }

    private void StartWorker(Queue<string> queue)
    {
        if (queue.Count == 0 || stop.IsCancellationRequested) return;
        string part = queue.Dequeue();
        Process? proc;
        try
        {
            proc = Process.Start(WinRates.Worker(new[] { "--check-level", tempFile!, "--check-part", part }));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail($"a worker could not be started ({ex.Message})");
            return;
        }
        if (proc is null)
        {
            Fail("a worker could not be started");
            return;
        }
        processes.Add(proc);
        running++;
        _ = Task.Run(() =>
        {
            try
            {
                for (string? line = proc.StandardOutput.ReadLine(); line is not null; line = proc.StandardOutput.ReadLine())
                    if (TrialAttempt.Parse(line) is { } a) Add(a);
                proc.WaitForExit();
                if (proc.ExitCode != 0 && !stop.IsCancellationRequested) Fail($"a worker ended with exit code {proc.ExitCode}");
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
                Fail($"a worker's output could not be read ({ex.Message})");
            }
            lock (gate) StartWorker(queue);
            WorkerEnded();
        });
    }

    private void Add(TrialAttempt attempt)
    {
        lock (gate) attempts.Add(attempt);
    }

    private void Fail(string why)
    {
        lock (gate)
        {
            failure ??= why;
            if (running == 0) Finish();
        }
    }

    private void WorkerEnded()
    {
        lock (gate)
        {
            running--;
            if (running <= 0) Finish();
        }
    }

    // Under the lock: the table and the marks from every attempt in, in the table's order.
    private void Finish()
    {
        if (done) return;
        var ordered = attempts.OrderBy(a => HumanModel.Players.ToList().FindIndex(p => p.Name == a.Player)).ThenBy(a => a.Seed).ToList();
        attempts.Clear();
        attempts.AddRange(ordered);
        if (failure is null && attempts.Count < total) failure = $"only {attempts.Count} of {total} attempts were played";
        table = PlayerCheck.Table(ordered);
        marks = ordered.SelectMany(a => a.Marks).ToList();
        verdict = PlayerCheck.Verdict(ordered, range).Line;
        done = true;
        DeleteTemp();
    }

    private void DeleteTemp()
    {
        if (tempFile is null) return;
        try { File.Delete(tempFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
