using System.Diagnostics;
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Bench;

/// <summary>
/// Cost of one physics step in a climbing scene: two ragdolls that hang from frozen limbs, let go
/// with a launch force, fly and grab again, against 100 static colliders (wall pieces, ledges and
/// trigger holds). Reports the time of a step (mean, median, 95th percentile, worst), the bytes
/// allocated per step in steady state (the target is none), and the cost of the wall ray and a
/// sphere cast.
/// </summary>
public static class PhysicsBench
{
    /// <summary>Hangs, launches, flies and grabs on a fixed cycle, like the rival climber.</summary>
    private sealed class Cycler : Behaviour
    {
        public Ragdoll Body = null!;
        public int Offset;
        private int step;

        public override void HandlePhysicsStep()
        {
            int t = (step++ + Offset) % 180;
            if (t == 0) SetPinned(false);
            if (t == 0) Body.Hips.AddForce(new Vector3(0f, 21000f, 0f));
            if (t == 90) SetPinned(true);
            // Every few cycles the climber is put back at the bottom, all parts together.
            if (t == 179 && Body.Hips.Position.Y > 200f) Body.Root.Transform.Position -= new Vector3(0f, 150f, 0f);
        }

        private void SetPinned(bool pinned)
        {
            var limbs = Body.Limbs;
            for (int i = 0; i < limbs.Count; i++) // an index loop: foreach over the interface would allocate
                limbs[i].GetComponent<RigidBody>()!.Constraints = pinned ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
        }
    }

    private sealed class Counter : Behaviour
    {
        public static int Enters;
        public override void HandleTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Options: steps=N (measured steps, default 6000), warmup=N (default 6000), substeps=N (default: the engine's).</summary>
    public static int Run(string[] args)
    {
        int steps = Option(args, "steps", 6000);
        int warmup = Option(args, "warmup", 6000);
        int substeps = Option(args, "substeps", new WorldSettings().PhysicsSubsteps);
        using var host = new HeadlessHost(new WorldSettings { PhysicsSubsteps = substeps }, captureLog: false);
        var world = host.World;
        var physics = world.Physics;
        BuildCourse(world);
        var climbers = new Ragdoll[2];
        for (int i = 0; i < 2; i++)
        {
            var root = world.CreateObject(i == 0 ? "PlayerMesh" : "Nemesis");
            root.Transform.Position = new Vector3(i == 0 ? -8f : 8f, 12f, 0f);
            climbers[i] = Ragdoll.Build(root, RagdollBlueprint.Default with { Tag = i == 0 ? "Player" : "Nemesis" });
            var cycler = root.AddComponent<Cycler>();
            cycler.Body = climbers[i];
            cycler.Offset = i * 60;
            cyclers.Add(cycler);
        }
        host.Step(2);
        Console.WriteLine($"scene: {physics.BodyCount} bodies, {physics.ColliderCount} colliders " +
                          $"({physics.ColliderCount - physics.BodyCount} static), substeps {physics.Substeps}, fixed step {world.Time.FixedDeltaTime * 1000f:F2} ms");

        // Warm-up: the first steps build the solver's tables, and the tiered compiler needs a few
        // thousand steps before the hot paths run at full speed (until then single steps can take ms).
        for (int i = 0; i < warmup; i++) StepOnce(physics, null);

        var times = new double[steps];
        float worstJoint = 0f;
        stepBytes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            times[i] = StepOnce(physics, clock);
            worstJoint = MathF.Max(worstJoint, MathF.Max(climbers[0].MaxJointError, climbers[1].MaxJointError));
        }
        long allocated = stepBytes;
        Array.Sort(times);
        Console.WriteLine($"physics step: mean {times.Average():F1} us, median {times[steps / 2]:F1} us, " +
                          $"p95 {times[(int)(steps * 0.95)]:F1} us, worst {times[^1]:F1} us over {steps} steps");
        Console.WriteLine($"allocated by the steps: {allocated} bytes in {steps} steps ({(double)allocated / steps:F2} per step; target 0)");
        Console.WriteLine($"trigger entries seen: {Counter.Enters}; worst joint drift: {worstJoint:F3} units");

        // Queries: the wall ray every climber casts each frame, and a sphere pick.
        const int casts = 20_000;
        var from = climbers[0].Chest.Position;
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            physics.Raycast(from, Vector3.UnitZ, out _);
            physics.SphereCast(from - new Vector3(0f, 0f, 20f), 0.5f, Vector3.UnitZ, out _, 100f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int i = 0; i < casts; i++)
            if (physics.Raycast(from, Vector3.UnitZ, out _)) hits++;
        double rayUs = clock.Elapsed.TotalMicroseconds / casts;
        clock.Restart();
        for (int i = 0; i < casts; i++)
            if (physics.SphereCast(from - new Vector3(0f, 0f, 20f), 0.5f, Vector3.UnitZ, out _, 100f)) hits++;
        double sphereUs = clock.Elapsed.TotalMicroseconds / casts;
        long castBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ray cast: {rayUs:F2} us, sphere cast: {sphereUs:F2} us ({hits} hits, {castBytes} bytes allocated)");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.OrdinalIgnoreCase) && int.TryParse(a.AsSpan(name.Length + 1), out int v) && v > 0)
                return v;
        return fallback;
    }

    // What a frame runs for each fixed step: the physics-step hooks (not timed), then the step itself.
    private static double StepOnce(PhysicsWorld physics, Stopwatch? clock)
    {
        foreach (var c in cyclers) c.HandlePhysicsStep();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        clock?.Restart();
        physics.Simulate(1f / 60f);
        clock?.Stop();
        stepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        return clock?.Elapsed.TotalMicroseconds ?? 0;
    }

    private static readonly List<Cycler> cyclers = new();
    private static long stepBytes;

    /// <summary>Floor, wall columns, ledges and trigger holds: 100 static colliders.</summary>
    private static void BuildCourse(World world)
    {
        int count = 0;
        Box(world, "Floor", new Vector3(0f, -5f, 0f), new Vector3(200f, 10f, 200f), 0, false, ref count);
        for (int i = 0; i < 20; i++)
            Box(world, "Wall" + i, new Vector3(0f, 10f + i * 12f, 3f), new Vector3(60f, 12f, 2f), 8, false, ref count);
        for (int i = 0; i < 39; i++)
            Box(world, "Ledge" + i, new Vector3((i % 3 - 1) * 14f, 20f + i * 6f, 1.5f), new Vector3(4f, 0.6f, 1f), 8, false, ref count);
        for (int i = 0; i < 40; i++)
        {
            var hold = Box(world, "Hold" + i, new Vector3((i % 2 == 0 ? -8f : 8f) + (i % 4 - 1.5f), 18f + i * 5f, 0.5f),
                new Vector3(2f, 2f, 2f), 0, true, ref count);
            hold.SceneObject.AddComponent<Counter>();
        }
        if (count != 100) throw new InvalidOperationException($"course has {count} colliders");
    }

    private static BoxCollider Box(World world, string name, Vector3 at, Vector3 size, int layer, bool trigger, ref int count)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        count++;
        return box;
    }
}
