/*
 * Turns what the solver and its tree hold into enter, stay and exit calls on behaviours. Solid
 * impulses are summed per substep; the two Find methods then mark touching pairs, in one tracker
 * for triggers and one for solid contacts, with the current stamp. DispatchContacts reads a pair's
 * stamp to choose its event, and only then calls the hooks on either side. Both Find methods must
 * run before it under the same stamp, or pairs that still touch would be taken as ended.
 * EndContactsOf works outside that path: it ends a leaving collider's pairs and queues their exits
 * for the next dispatch.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Brisvane.Engine;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// One pending call for a pair. It holds the pair itself, not a copy, so the pair must not
    /// return to the pool before the event has been delivered.
    /// </summary>
    private readonly struct ContactEvent(ContactPair pair, ContactKind kind, bool trigger, Collider? onlyFor)
    {
        public readonly ContactPair Pair = pair;
        public readonly ContactKind Kind = kind;
        public readonly bool Trigger = trigger;
        public readonly Collider? OnlyFor = onlyFor;   // null: both sides
    }

    private readonly ContactTracker triggerPairs = new();
    private readonly ContactTracker collisionPairs = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>
    /// Kept apart from events because DispatchContacts clears that list at both ends; an exit
    /// queued while hooks run would be lost there.
    /// </summary>
    private readonly List<ContactEvent> queuedExits = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    /// <summary>
    /// Keyed by the arbiter's key; each value is the push on the arbiter's second body. Sums only
    /// grow here, so entries left from an earlier step would be counted again.
    /// </summary>
    private readonly Dictionary<ArbiterKey, Vector3> impulses = new();
    private readonly JWorld.WorldStep postSubStep;

    /// <summary>Solid contact impulses of a substep are summed here; the solver keeps only the last substep's.</summary>
    private void AccumulateImpulses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].body!;
            foreach (var arbiter in jb.Contacts)
            {
                if (!HandledFrom(jb, arbiter)) continue;
                ref var cd = ref arbiter.Handle.Data;
                // For example, usage 0x21 (contact 0 valid, contact 1 used in the last solve)
                // becomes 0x21 | 0x02 = 0x23, masked to 0x3: contacts 0 and 1 are both summed.
                uint mask = ActedContacts(cd.UsageMask);
                if (mask == 0) continue;
                var sum = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var ct = ref ContactAt(ref cd, k);
                    sum += ct.Normal.ToV() * ct.Impulse;
                }
                // A new key starts at zero, so the first substep needs no case of its own. The
                // reference holds only until the table next changes, so it is used at once.
                ref var acc = ref CollectionsMarshal.GetValueRefOrAddDefault(impulses, cd.Key, out _);
                acc += sum;
            }
        }
    }

    // The solver marks a contact valid (bits 0-3) and, separately, used in its last solve (bits 4-7).
    // A contact between bodies that slide or part quickly is made, solved and then broken by the
    // bodies' own motion within one step: only the second bit is left, yet it pushed the bodies.
    // Both count, or a box shoved along a floor leaves the floor and a hit on it goes unheard.
    private static uint ActedContacts(uint usage) => (usage | (usage >> 4)) & ContactData.MaskContactAll;

    // An arbiter shows up on both of its bodies; take it once, from its first body when that one is ours.
    private static bool HandledFrom(JBody jb, Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        // When the first body is not jb, the arbiter is taken here only if that body has no
        // RigidBody of ours that currently drives it. Otherwise the loop over bodies meets it
        // there, and taking it twice would double the impulse.
        return b1 == jb || b1.Tag is not RigidBody { body: not null } rb || rb.body != b1;
    }

    /// <summary>
    /// Returns a reference into the solver's data, so no contact is copied. Callers pass 0 to 3;
    /// any other value would land on the fourth contact.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        if (k == 0) return ref cd.Contact0;
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    /// <summary>Overlap tests for every trigger volume against what the tree holds around it.</summary>
    private void FindTriggerContacts()
    {
        // Comes before the early return: with no triggers left, the previous step's ended pairs
        // must still go back to the pool and leave the list.
        triggerPairs.BeginStep();
        if (triggers.Count == 0) return;
        var tree = solver!.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsAlive) continue;
            var ts = trigger.shape!;
            var tb = trigger.carrier!;
            var box = ts.WorldBoundingBox;
            proxies.Clear();
            // The tree compares bounding boxes only, so this gives candidates; the narrow phase
            // test below decides.
            tree.Query(proxies, in box);
            for (int k = 0; k < proxies.Count; k++)
            {
                if (proxies[k] is not IColliderShape cs) continue;
                var other = cs.Collider;
                if (other == trigger || other.physicsId == 0 || !other.IsAlive) continue;
                var ob = other.carrier!;
                // Shapes on one solver body move together, so a trigger does not report the other
                // colliders of its own body.
                if (ob == tb) continue;
                if (trigger.owner is null && other.owner is null) continue; // two static things never report
                long key = ContactPair.KeyOf(trigger, other);
                // Asked before the narrow phase, so the costly shape test is not repeated for a
                // pair already found.
                if (triggerPairs.TouchedThisStep(key, stamp)) continue;       // two triggers see each other twice
                var os = (RigidBodyShape)proxies[k];
                var qa = tb.Orientation;
                var qb = ob.Orientation;
                var pa = tb.Position;
                var pb = ob.Position;
                if (!NarrowPhase.Overlap(in ts, in os, in qa, in qb, in pa, in pb)) continue;
                triggerPairs.Touch(trigger, other, stamp);
            }
        }
        // The list outlives the step; emptying it keeps it from holding on to shapes that have
        // since been removed.
        proxies.Clear();
    }

    /// <summary>Reads the solver's contact pairs into collision records.</summary>
    private void FindCollisions()
    {
        collisionPairs.BeginStep();
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].body!;
            foreach (var arbiter in jb.Contacts)
            {
                if (!HandledFrom(jb, arbiter)) continue;
                ref var cd = ref arbiter.Handle.Data;
                uint mask = ActedContacts(cd.UsageMask);
                if (mask == 0) continue;
                // A shape id without a registered collider is skipped. The pair is then not
                // touched, so if it was known before, it ends with an exit.
                if (!byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !byShapeId.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (!c1.IsAlive || !c2.IsAlive) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // Key order need not follow body order. From here on c1 must sit on b1, since
                // positions, normals and impulse signs all rely on it.
                if (c1.carrier != b1) (c1, c2) = (c2, c1);
                // The tracker orders A and B by registration id, so c1 may be either; RecordFor
                // picks the record by collider.
                var pair = collisionPairs.Touch(c1, c2, stamp);
                var r1 = pair.RecordFor(c1);
                var r2 = pair.RecordFor(c2);
                // Packs the used contacts without gaps: mask 0b1010 puts contacts 1 and 3 in slots
                // 0 and 1, and the count becomes 2.
                int n = 0;
                var p1 = b1.Position.ToV();
                var p2 = b2.Position.ToV();
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var ct = ref ContactAt(ref cd, k);
                    var a = p1 + ct.RelativePosition1.ToV();
                    var b = p2 + ct.RelativePosition2.ToV();
                    var normal = ct.Normal.ToV(); // pushes the second body away from the first
                    // Negative when the shapes sink into each other. With a at height 0 on a
                    // floor, b at -0.01 under a box and the normal pointing up, it is -0.01.
                    float separation = Vector3.Dot(b - a, normal);
                    var point = (a + b) * 0.5f;
                    r1.contacts[n] = new ContactPoint(point, -normal, separation, c1, c2);
                    r2.contacts[n] = new ContactPoint(point, normal, separation, c2, c1);
                    n++;
                }
                // With no summed entry this leaves zero, and the contact is reported without an
                // impulse.
                impulses.TryGetValue(cd.Key, out var onSecond);
                // A collider without a rigid body counts as standing still. A body at (5, 0, 0)
                // hitting a wall gets (5, 0, 0) in its record, and the wall's side gets (-5, 0,
                // 0).
                var v1 = c1.owner?.preStepVelocity ?? Vector3.Zero;
                var v2 = c2.owner?.preStepVelocity ?? Vector3.Zero;
                Fill(r1, c2, n, -onSecond, v1 - v2);
                Fill(r2, c1, n, onSecond, v2 - v1);
            }
        }
        collisionPairs.SortNew();
    }

    /// <summary>
    /// The points are already in record.contacts; count must match how many were written, because
    /// older entries beyond it stay in the array and only the count hides them.
    /// </summary>
    private static void Fill(Collision record, Collider other, int count, Vector3 impulse, Vector3 relativeVelocity)
    {
        record.Collider = other;
        record.RigidBody = other.owner;
        record.SceneObject = other.owner?.SceneObject ?? other.SceneObject;
        record.ContactCount = count;
        record.Impulse = impulse;
        record.RelativeVelocity = relativeVelocity;
    }

    /// <summary>A collider leaves: its pairs end now, and the other side hears of it in the next step.</summary>
    private void EndContactsOf(Collider c)
    {
        EndContactsOf(c, triggerPairs, trigger: true);
        EndContactsOf(c, collisionPairs, trigger: false);
    }

    private void EndContactsOf(Collider c, ContactTracker tracker, bool trigger)
    {
        var list = tracker.pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Removed || (p.A != c && p.B != c)) continue;
            // Only flags the pair and drops its key, so the list does not shift under this loop.
            // The flag also keeps Collect from reporting a second exit.
            tracker.Remove(p);
            var other = p.Other(c);
            if (!trigger)
            {
                // The exit record keeps its collider and relative velocity; just the points and
                // impulse are emptied.
                var record = p.RecordFor(other);
                record.ContactCount = 0;
                record.Impulse = Vector3.Zero;
            }
            queuedExits.Add(new ContactEvent(p, ContactKind.Exit, trigger, other));
        }
    }

    private void DispatchContacts()
    {
        events.Clear();
        // Exits queued since the last dispatch go out first, before a new pair of the same two
        // colliders can report its enter.
        events.AddRange(queuedExits);
        queuedExits.Clear();
        Collect(triggerPairs, trigger: true);
        Collect(collisionPairs, trigger: false);
        if (events.Count == 0) return;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.Pair;
            if (e.OnlyFor is null || e.OnlyFor == p.A) Deliver(p.A, p, e);
            if (e.OnlyFor is null || e.OnlyFor == p.B) Deliver(p.B, p, e);
            // A pair ends once, so it is released once. It reaches the pool at the tracker's next
            // BeginStep, which keeps its records readable until then.
            if (e.Kind == ContactKind.Exit) (e.Trigger ? triggerPairs : collisionPairs).Release(p);
        }
        events.Clear();
    }

    private void Collect(ContactTracker tracker, bool trigger)
    {
        var list = tracker.pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Removed) continue;
            // The stamp was not renewed, so the pair did not touch in this step: one last stamped
            // 41 ends when the stamp is 42.
            if (p.Stamp != stamp)
            {
                tracker.Remove(p);
                if (!trigger)
                {
                    p.RecordFor(p.A).ContactCount = 0;
                    p.RecordFor(p.A).Impulse = Vector3.Zero;
                    p.RecordFor(p.B).ContactCount = 0;
                    p.RecordFor(p.B).Impulse = Vector3.Zero;
                }
                events.Add(new ContactEvent(p, ContactKind.Exit, trigger, null));
            }
            else if (p.IsNew)
            {
                // Cleared as the enter is collected, so the next step that finds the pair touching
                // gives a stay.
                p.IsNew = false;
                events.Add(new ContactEvent(p, ContactKind.Enter, trigger, null));
            }
            else events.Add(new ContactEvent(p, ContactKind.Stay, trigger, null));
        }
    }

    private static void Deliver(Collider receiver, ContactPair p, in ContactEvent e)
    {
        // A collider that left (or whose object was destroyed) hears nothing more.
        if (receiver.physicsId == 0 || !receiver.IsAlive) return;
        var other = p.Other(receiver);
        Hooks hook;
        if (e.Trigger)
            hook = e.Kind switch { ContactKind.Enter => Hooks.TriggerEnter, ContactKind.Stay => Hooks.TriggerStay, _ => Hooks.TriggerExit };
        else
            hook = e.Kind switch { ContactKind.Enter => Hooks.CollisionEnter, ContactKind.Stay => Hooks.CollisionStay, _ => Hooks.CollisionExit };
        var record = e.Trigger ? null : p.RecordFor(receiver);
        var comps = receiver.SceneObject.components;
        // Count is read again on each pass because a hook may change the component list while it
        // is walked.
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested per component, since an earlier hook in this loop may have disabled or
            // destroyed a later behaviour.
            if (comps[i] is not Behaviour b || !b.live || b.destroyMarked || !b.TypeInfo.Has(hook)) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.TriggerEnter: b.HandleTriggerEnter(other); break;
                    case Hooks.TriggerStay: b.HandleTriggerStay(other); break;
                    case Hooks.TriggerExit: b.HandleTriggerExit(other); break;
                    case Hooks.CollisionEnter: b.HandleCollisionEnter(record!); break;
                    case Hooks.CollisionStay: b.HandleCollisionStay(record!); break;
                    case Hooks.CollisionExit: b.HandleCollisionExit(record!); break;
                }
            }
            catch (Exception ex)
            {
                // A stay hook can throw every step: the first in full, then a count.
                RepeatedFault.Report(ex, b, ref b.hookFailures, $"{b.GetType().Name}.Handle{hook}");
            }
        }
    }
}
