/*
 * Starts the real game as a separate process with two workers, kills only that parent, and checks
 * through Linux's /proc that the workers end by themselves. LiveChildren finds them while the
 * parent lives; Alive then follows their saved ids, and both rest on Stat. The finally block ends
 * whatever is still running, so a failed test leaves no workers behind.
 */
using System.Diagnostics;
using System.Globalization;

namespace Slingclimb.Tests;

/// <summary>The win-rate table's worker processes live no longer than the run that started them.</summary>
public sealed class WinRateWorkerTests
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Slingclimb.dll");

    /// <summary>The processes whose parent is <paramref name="parent"/>, and that have not ended.</summary>
    private static List<int> LiveChildren(int parent)
    {
        var children = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Processes are the folders with purely numeric names; NumberStyles.None turns down
            // signs and spaces as well.
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (Stat(pid) is { } s && s.Parent == parent && s.State != 'Z') children.Add(pid);
        }
        return children;
    }

    // /proc/PID/stat: "pid (name) state ppid ..."; the name may hold spaces and brackets.
    private static (char State, int Parent)? Stat(int pid)
    {
        try
        {
            string text = File.ReadAllText($"/proc/{pid}/stat");
            // Cuts after the last bracket, because the name may contain some: "41 (a) b) S 7 ..."
            // leaves "S 7 ...", so the state is S and the parent 7.
            var rest = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return (rest[0][0], int.Parse(rest[1], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // A process can end between the listing and the read; null makes both callers treat it
            // as gone.
            return null;
        }
    }

    /// <summary>
    /// A zombie has ended but keeps its entry until its parent collects it, so it doesn't count as
    /// alive.
    /// </summary>
    private static bool Alive(int pid) => Stat(pid) is { State: not 'Z' };

    [Fact]
    public void Workers_end_soon_after_the_run_that_started_them_is_killed()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("reads the process table in /proc");
        Assert.True(File.Exists(GameDll), $"the game is not built next to the tests: {GameDll}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Enough seeds that a worker left to itself plays on for minutes.
        foreach (var a in new[] { GameDll, "--winrates", "--seeds", "500", "--jobs", "2" }) info.ArgumentList.Add(a);
        using var parent = Process.Start(info)!;
        var workers = new List<int>();
        try
        {
            // Polls until two workers show up, and gives up early if the parent has already
            // exited. The ids must be collected now: once the parent dies its children get another
            // parent, and LiveChildren would no longer find them.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (workers.Count < 2 && DateTime.UtcNow < until && !parent.HasExited)
            {
                Thread.Sleep(100);
                workers = LiveChildren(parent.Id);
            }
            Assert.True(workers.Count >= 2, "the workers never started");
            Thread.Sleep(1000); // playing by now
            // Kills the parent alone, without its process tree; otherwise the workers would die
            // from the kill and the test would prove nothing.
            parent.Kill();
            parent.WaitForExit();

            until = DateTime.UtcNow.AddSeconds(15);
            while (workers.Any(Alive) && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.DoesNotContain(workers, Alive);
        }
        finally
        {
            if (!parent.HasExited) parent.Kill(entireProcessTree: true);
            foreach (int pid in workers.Where(Alive))
            {
                // These exceptions cover a worker that ended between the check and the kill, so
                // one such case doesn't stop the clean-up of the rest.
                try { Process.GetProcessById(pid).Kill(); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
        }
    }
}
