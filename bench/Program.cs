/*
 * Dispatches the bench executable: a table maps each name to a description and an entry method,
 * and Main passes on the arguments and returns that method's result as the process exit code.
 * StartupBench and WindowCpuBench start benches by name through ChildProcess and read a nonzero
 * code as a failed run, so the names and codes matter beyond the command line.
 */
namespace Brisvane.Bench;

/// <summary>
/// The project's measurements. The first argument picks one (run without arguments for the list);
/// each benchmark lives in its own file.
/// </summary>
public static class Program
{
    /// <summary>
    /// Lookup ignores case, so "CPU" finds "cpu". Renaming "floor" or "cpu-child" means changing
    /// the strings given to ChildProcess.RunBench too.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = ("the game's frame, allocation, physics share, start-up, climbers and window fps (the default; --json)", GameBench.Run),
        ["core"] = ("engine frame cost with 10,000 behaviours, allocation, find-by-name", CoreBench.Run),
        ["gamefps"] = ("frames per second of the game scene in a real window (run under xvfb-run)", GameFpsBench.Run),
        ["physics"] = ("physics step cost and allocation: two ragdolls, 100 static colliders, casts", PhysicsBench.Run),
        ["fps"] = ("frames per second of the demo scene in a real window (run under xvfb-run)", FpsBench.Run),
        ["startup"] = ("the game to its first drawn frame against a bare window, whole processes (run under xvfb-run)", StartupBench.Run),
        ["floor"] = ("a bare window that clears and presents (--first-frame: one frame, then exit)", FloorWindow.Run),
        ["cpu"] = ("processor time a frame of the window against a bare window drawing a triangle: still, play, 540x960, 1080x1920 (run under xvfb-run; --rounds N)", WindowCpuBench.Run),
        ["cpu-child"] = ("one measurement of the cpu bench, in a process of its own", WindowCpuBench.RunChild),
        ["session"] = ("title, three levels and a retry in the window: worst frame, draw calls, bytes per frame (run under xvfb-run)", SessionBench.Run),
    };

    public static int Main(string[] args)
    {
        // Without a bench name (or with only options) the game bench runs.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return GameBench.Run(args);
        // An unknown name, such as "help", prints the list and returns 2 without measuring
        // anything.
        if (!benches.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench [-- <bench> [options]]");
            foreach (var (name, (about, _)) in benches) Console.WriteLine($"  {name,-10} {about}");
            return 2;
        }
        // The name is cut off first: "cpu --rounds 5" reaches WindowCpuBench.Run as "--rounds",
        // "5".
        return bench.Run(args[1..]);
    }
}
