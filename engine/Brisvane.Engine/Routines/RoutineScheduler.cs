/*
 * Advances iterator-based routines for one world. Start, Run and RunAfter all go through Launch,
 * which runs the body at once up to its first yield; Step passes the yielded value to Interpret,
 * which records on the routine what it waits for. ResumeAll then steps the routines that IsReady
 * accepts and sweeps out the ended ones. Stopping only flags a routine, so it stays in the shared
 * list until that sweep.
 */
using System.Collections;

namespace Brisvane.Engine;

/// <summary>Runs resumable routines once per frame, after the frame hooks, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new();

    public RoutineScheduler(World world)
    {
        this.world = world;
        // A few pooled routines (with their delayed-call bodies) made with the world, so the first
        // RunAfter and RunRoutine calls in play allocate nothing.
        for (int i = 0; i < SpareAhead; i++) spare.Push(new Routine(null!, null!) { Pooled = true, Delay = new DelayedCall(), IsRunning = false });
    }

    /// <summary>
    /// When these run out, Rent allocates more, and those join the stack too once they end.
    /// </summary>
    private const int SpareAhead = 16;

    /// <summary>
    /// Includes routines that have ended but have not been swept by ResumeAll yet.
    /// </summary>
    public int Count => routines.Count;

    // Ended routines that were started without a handle, ready to run again.
    private readonly Stack<Routine> spare = new(32);

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        Launch(r);
        return r;
    }

    /// <summary>Like <see cref="Start"/> but gives no handle out, so the routine object is reused once it has ended.</summary>
    public void Run(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Launch(Rent(owner, body));
    }

    /// <summary>Calls the action once this many scaled seconds have passed, as a routine of the owner (it ends with the owner's object).</summary>
    public void RunAfter(Behaviour owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var r = Rent(owner, null);
        // A routine first made by Run has no delayed call yet. Set must come before Launch, which
        // calls MoveNext straight away.
        r.Delay ??= new DelayedCall();
        r.Delay.Set(seconds, action);
        r.Body = r.Delay;
        Launch(r);
    }

    /// <summary>
    /// Kind, ResumeAt and ReadyFrame may be stale here; Interpret overwrites them during the first
    /// step, before IsReady reads them.
    /// </summary>
    private Routine Rent(Behaviour owner, IEnumerator? body)
    {
        if (!spare.TryPop(out var r)) return new Routine(owner, body!) { Pooled = true };
        r.Owner = owner;
        r.Body = body!;
        r.IsRunning = true;
        r.Stepping = false;
        return r;
    }

    /// <summary>
    /// Only for pooled routines: a handle from Start must keep reading as ended, which reuse would
    /// undo. Clearing the references lets the owner, body and any uncalled action be collected.
    /// </summary>
    private void Recycle(Routine r)
    {
        r.Body = null!;
        r.Owner = null!;
        r.Operation = null;
        r.Child = null;
        r.Condition = null;
        r.Delay?.Clear();
        spare.Push(r);
    }

    private void Launch(Routine r)
    {
        var owner = r.Owner;
        // Counted before the check below because Stop takes one off again, so a refused launch
        // leaves the count unchanged.
        owner.routineCount++;
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on {owner.Name}: its object is inactive or destroyed.", owner);
            r.Stop();
            if (r.Pooled) Recycle(r);
            return;
        }
        routines.Add(r);
        Step(r);
    }

    private void Step(Routine r)
    {
        // The Stepping flag keeps a body that leads back here from being advanced inside its own
        // MoveNext.
        if (!r.IsRunning || r.Stepping) return;
        r.Stepping = true;
        try
        {
            if (!r.Body.MoveNext())
            {
                r.Stop();
                return;
            }
            Interpret(r, r.Body.Current);
        }
        catch (Exception ex)
        {
            // A throwing body ends only its own routine; the others in the pass still run.
            Log.Exception(ex, r.Owner);
            r.Stop();
        }
        finally
        {
            r.Stepping = false;
        }
    }

    private void Interpret(Routine r, object? yielded)
    {
        var time = world.Time;
        // No wait ends in the frame it began: a yield in frame 10, even of zero seconds, resumes
        // in frame 11 at the earliest.
        r.ReadyFrame = time.FrameCount + 1;
        r.Operation = null;
        r.Child = null;
        r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                r.Kind = Routine.WaitKind.ScaledTime;
                r.ResumeAt = time.TimeAsDouble + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = time.UnscaledTimeAsDouble + w.Seconds;
                break;
            case AsyncOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.Operation = op;
                break;
            case Routine child:
                r.Kind = Routine.WaitKind.Child;
                r.Child = child;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Child;
                // The child lands behind its parent in the list, so when it ends during a
                // ResumeAll pass, the parent sees that one pass later.
                r.Child = Start(r.Owner, nested);
                break;
            case WaitUntil until:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = until.Condition;
                break;
            // An unrecognised value waits one frame, as null does.
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private bool IsReady(Routine r)
    {
        var time = world.Time;
        if (time.FrameCount < r.ReadyFrame) return false;
        return r.Kind switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.ScaledTime => time.TimeAsDouble + 1e-9 >= r.ResumeAt,
            Routine.WaitKind.RealTime => time.UnscaledTimeAsDouble + 1e-9 >= r.ResumeAt,
            Routine.WaitKind.Operation => r.Operation!.IsDone,
            Routine.WaitKind.Child => !r.Child!.IsRunning,
            Routine.WaitKind.Condition => SafeCondition(r),
            _ => true,
        };
    }

    private static bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Log.Exception(ex, r.Owner);
            r.Stop();
            // The routine has just been stopped, so false keeps ResumeAll from stepping it.
            return false;
        }
    }

    public void ResumeAll()
    {
        // Routines launched during this pass are appended past n; Launch has already stepped them,
        // so they wait for the next pass.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            var owner = r.Owner;
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (IsReady(r)) Step(r);
        }
        // Ended routines leave the list in order; the pooled ones go back for reuse.
        int kept = 0;
        // Goes over the whole list, new entries included. With A running, B ended and C running, C
        // moves to slot 1, kept becomes 2 and the last slot is cut.
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else if (r.Pooled) Recycle(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        // Stop leaves the list untouched, so enumerating it here is fine.
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Ends the routines whose object is no longer active.</summary>
    public void StopInactive()
    {
        foreach (var r in routines)
            if (r.IsRunning && (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)) r.Stop();
    }

    /// <summary>
    /// Unlike StopInactive, this leaves routines of living but inactive objects running.
    /// </summary>
    public void StopDestroyed()
    {
        foreach (var r in routines)
            if (r.IsRunning && !r.Owner.IsAlive) r.Stop();
    }
}
