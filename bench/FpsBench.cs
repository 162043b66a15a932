/*
 * Shows the demo scene in a window and times one frame after another, in three phases that differ
 * in which effects are on. The measuring happens in the handler that Run attaches to FrameShown:
 * it files each time under the current phase, moves to the next phase and asks the host to close
 * after the last. The frame counter, stopwatch and allocation mark are locals of Run that live on
 * between calls of the handler. Run prints the table only after the host has ended with its OK
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Demo;

namespace Brisvane.Bench;

/// <summary>
/// Frames per second in a real window: the demo scene with about 300 objects in view, unthrottled
/// (no vsync, no target rate), timed frame by frame with a stopwatch. Measures with every effect
/// on, then without contact shadows, then without particles too; --msaa opens a multisampled
/// window. Run under xvfb-run for the software-GL figure.
/// </summary>
public static class FpsBench
{
    private sealed class Phase
    {
        public required string Name;
        public required Action<DesktopHost> Apply;
        public readonly List<double> FrameMs = new();
        /// <summary>
        /// Written once, when the phase's last sample arrives; it covers the thread that runs the
        /// handler.
        /// </summary>
        public long Allocated;
        public int Drawn;
    }

    public static int Run(string[] args)
    {
        int holds = 270, frames = 300, warmup = 90;
        var hostArgs = new List<string> { "--hidden", "--unthrottled" };
        for (int i = 0; i < args.Length; i++)
        {
            // A bench option without a value fails its guard and goes on to the host's options,
            // like the arguments not named here.
            switch (args[i])
            {
                case "--holds" when i + 1 < args.Length: holds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: hostArgs.Add(args[i]); break;
            }
        }
        var options = DesktopOptions.Parse(hostArgs);
        if (!options.IsValid)
        {
            Console.Error.WriteLine($"fps: {options.Error}\n  fps [--holds N] [--frames N] [--width W --height H] [--msaa]");
            return 2;
        }

        var phases = new[]
        {
            new Phase { Name = "all effects", Apply = h => { h.Render.Shadows = true; h.Render.Particles = true; } },
            new Phase { Name = "no shadows", Apply = h => { h.Render.Shadows = false; h.Render.Particles = true; } },
            new Phase { Name = "no shadows, no particles", Apply = h => { h.Render.Shadows = false; h.Render.Particles = false; } },
        };

        // The holds packed into the part of the wall the camera sees, so they are all drawn.
        var catalogue = new SceneCatalogue().Add(DemoScene.Name, DemoScene.WithHolds(holds, height: 14.5f));
        var host = new DesktopHost(options, catalogue, "Slingclimb fps") { FixedFrameTime = 1f / 60f };
        var clock = new Stopwatch();
        int frame = 0;
        long allocStart = 0;
        host.FrameShown += h =>
        {
            double ms = clock.Elapsed.TotalMilliseconds;
            // With 90 warm-up frames and 300 per phase, frames 90 to 389 give 0 and 390 to 689
            // give 1. Division rounds towards zero, so warm-up frames can give 0 too, hence the
            // extra test below.
            int p = (frame - warmup) / frames;
            if (frame >= warmup && p < phases.Length)
            {
                var phase = phases[p];
                phase.FrameMs.Add(ms);
                phase.Drawn = h.DrawnObjects;
                // Has to be read before the block below moves allocStart on for the next phase.
                if (phase.FrameMs.Count == frames) phase.Allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            }
            frame++;
            int next = frame - warmup;
            if (next >= 0 && next % frames == 0)
            {
                int np = next / frames;
                if (np >= phases.Length) h.RequestClose();
                else
                {
                    phases[np].Apply(h);
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            // The warm-up runs under the first phase's effects.
            if (frame == 1) phases[0].Apply(h);
            // Restarted last, so the handler's own work is in no sample.
            clock.Restart();
        };

        int rc = host.Run();
        if (rc != DesktopHost.ExitOk) return rc;

        Console.WriteLine($"fps bench: demo scene, {options.Width}x{options.Height} window{(options.Msaa ? ", MSAA 4x" : "")}, {frames} frames per phase after {warmup} warm-up frames");
        foreach (var p in phases)
        {
            if (p.FrameMs.Count == 0) continue;
            var sorted = p.FrameMs.OrderBy(x => x).ToArray();
            double mean = sorted.Average();
            // With 300 samples this is index 285, leaving 14 slower ones.
            double p95 = sorted[(int)(sorted.Length * 0.95)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {p.Name,-26} {1000.0 / mean,6:F1} fps   mean {mean,5:F2} ms   p95 {p95,5:F2} ms   {p.Drawn} objects drawn   {p.Allocated / (double)p.FrameMs.Count,7:F0} B allocated/frame"));
        }
        return 0;
    }
}
