using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Brisvane.Engine;

// Making the solver: on first use, its first-run paths warmed, its tables given their room.
public sealed partial class PhysicsWorld
{
    // The solver is made on first use: most worlds of UI and flow tests never need one.
    private JWorld Solver => solver ??= CreateSolver();

    private JWorld CreateSolver()
    {
        WarmSolverOnce();
        var w = new JWorld
        {
            AllowDeactivation = false,
            Gravity = gravity.ToJ(),
            SubstepCount = substeps,
            BroadPhaseFilter = new ContactFilter(),
        };
        // Room for a busy scene up front, so steps do not grow tables while they run.
        byShapeId.EnsureCapacity(256);
        impulses.EnsureCapacity(256);
        events.Capacity = 256;
        queuedExits.Capacity = 64;
        proxies.Capacity = 64;
        spareBodies.EnsureCapacity(64);
        // The first pairs are made here too: a trigger or contact that begins in play takes one.
        triggerPairs.Reserve(128, madeAhead: 32, withRecords: false);
        collisionPairs.Reserve(128, madeAhead: 32, withRecords: true);
        // The first comparison of a key type (a pair's key, a shape id, a collider taken off a list)
        // makes its comparer: made now, not when the first contact begins or the first star goes.
        _ = EqualityComparer<long>.Default;
        _ = EqualityComparer<ulong>.Default;
        _ = EqualityComparer<Collider>.Default;
        ReserveFreeNodes(w, 128);
        w.PreSubStep += preSubStep;
        w.PostSubStep += postSubStep;
        return w;
    }

    // Per thread: the broad phase's statics are per thread, and worlds may be stepped side by side.
    [ThreadStatic] private static bool solverWarmed;

    // Some of the solver's paths make what they keep the first time they run in a process (a
    // thread's statics for the broad phase, cached callables for taking a shape off a body): run
    // them once on a world of its own, thrown away, so that they are not first run in play.
    private static void WarmSolverOnce()
    {
        if (solverWarmed) return;
        solverWarmed = true;
        var w = new JWorld { AllowDeactivation = false };
        var a = w.CreateRigidBody();
        a.AddShape(new SphereShape(1f));
        a.AddShape(new SphereShape(1f));
        var b = w.CreateRigidBody();
        b.AddShape(new SphereShape(1f));
        b.Position = new JVector(0.5f, 0f, 0f);
        w.Step(1f / 60f, false);
        a.RemoveShape(a.Shapes[0], MassInertiaUpdateMode.Preserve);
        w.Step(1f / 60f, false);
        w.Remove(b);
        w.Clear();
    }

    // The broad phase keeps the nodes of removed proxies on a free list that doubles as it
    // fills: in play (a taken star's body goes, the last attempt's climbers go) that doubling is
    // an allocation. Proxies of our own, added and taken out again as the world is made, give
    // the list its room; the tree is empty again, and only the list's room is left of them.
    private static void ReserveFreeNodes(JWorld w, int proxyCount)
    {
        var tree = w.DynamicTree;
        var room = new RoomProxy[proxyCount];
        for (int i = 0; i < room.Length; i++)
        {
            room[i] = new RoomProxy(i);
            tree.AddProxy(room[i], active: false);
        }
        for (int i = room.Length - 1; i >= 0; i--) tree.RemoveProxy(room[i]);
    }

    /// <summary>A small box of its own, only ever in the tree while the world is made.</summary>
    private sealed class RoomProxy(int index) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; } = new(new JVector(index, 0f, 0f), new JVector(index + 0.5f, 0.5f, 0.5f));
    }
}
