using System.Diagnostics;
using Brisvane.Engine;

namespace Brisvane.Bench;

/// <summary>
/// The engine's own overhead: a scene of 10,000 behaviours, half of which have a frame hook,
/// run for a few thousand frames. Reports time per frame, bytes allocated per frame in steady
/// state, and the cost of a name lookup (which must not depend on the scene's size).
/// </summary>
public static class CoreBench
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public override void HandleFrame() => Ticks++;
    }

    private sealed class Idle : Behaviour
    {
    }

    public static int Run(string[] args)
    {
        int frames = 3000;
        using var host = new HeadlessHost(captureLog: false);
        var world = host.World;
        for (int i = 0; i < 10_000; i++)
        {
            var o = world.CreateObject("Obj" + i);
            if (i % 2 == 0) o.AddComponent<Ticker>();
            else o.AddComponent<Idle>();
        }
        host.Step(120); // warm up: starts, JIT

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        string farName = "Obj9999", midName = "Obj5000";
        var lookups = Stopwatch.StartNew();
        int found = 0;
        for (int i = 0; i < 100_000; i++)
            if (world.Find(i % 2 == 0 ? farName : midName) is not null) found++;
        lookups.Stop();
        // A name lookup in a scene of ten objects, for comparison.
        using var small = new HeadlessHost(captureLog: false);
        for (int i = 0; i < 10; i++) small.World.CreateObject("Obj" + i);
        small.World.CreateObject("Obj5000");
        var smallLookups = Stopwatch.StartNew();
        for (int i = 0; i < 100_000; i++)
            if (small.World.Find("Obj5000") is not null) found++;
        smallLookups.Stop();

        Console.WriteLine("core: 10,000 behaviours (5,000 with a frame hook)");
        Console.WriteLine($"  frame            {sw.Elapsed.TotalMilliseconds * 1000 / frames,8:F1} us");
        Console.WriteLine($"  allocated/frame  {(double)allocated / frames,8:F1} bytes (target 0)");
        Console.WriteLine($"  find by name     {lookups.Elapsed.TotalMilliseconds * 1e3 / 100_000,8:F3} us in 10,000 objects, " +
                          $"{smallLookups.Elapsed.TotalMilliseconds * 1e3 / 100_000:F3} us in 11 objects ({found} found)");
        return 0;
    }
}
