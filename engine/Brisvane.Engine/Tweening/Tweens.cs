using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The tween service: value, move, scale, rotate and spline tweens and delayed calls, updated
/// once per frame after the routines. A tween starts from the current value when its delay is
/// over.
/// <para>
/// Timing: a tween advances from the frame after the one it was started in (also when it was
/// started by a callback of this service), by the scaled frame time, or the real one when it
/// uses unscaled time. Its delay counts first; then its start is captured and its legs run. The
/// frame in which a leg ends shows exactly that leg's end value; time past the end carries into
/// the next leg. So a tween started at time T with delay d, legs of D seconds and n legs
/// finishes in the frame at which time reaches T + d + n·D.
/// </para>
/// <para>
/// Restart runs its count of plays, jumping back to the start before each further play;
/// ping-pong runs its count of forth-and-back runs, each way back being the way forth played
/// backwards; a count of 0 or less runs without end. On finishing, the tween lands on its final
/// value (the end, or the start after a ping-pong), stops running, leaves the service and then
/// runs its on-complete callables in order. Cancelling runs none of them. A tween tied to an
/// object stops (without callables) as soon as that object is destroyed.
/// </para>
/// <para>
/// Rotations tween Euler angles (degrees): the start is read as angles in -180..180 and the
/// target is taken as given, so small turns across 0 go the short way and a target of 360
/// turns a full round.
/// </para>
/// </summary>
public sealed class Tweens
{
    // Leg ends and delays within this much of a frame boundary count as reached, so float
    // frame times that sum to a hair under a duration do not cost an extra frame.
    private const double TimeEpsilon = 1e-5;

    private readonly World world;
    private readonly List<Tween> tweens = new();
    private readonly Dictionary<int, Tween> running = new();
    // Handles given back by their starters (Tween.ReturnWhenStopped), ready for the next start.
    private readonly Stack<Tween> spare = new();
    private int nextId = 1;

    internal Tweens(World world) => this.world = world;

    /// <summary>
    /// Makes handles ahead, with room for a few callables each, so that the first tweens started
    /// in play (by starters that give their handles back) allocate nothing. For scene builds.
    /// </summary>
    public void Reserve(int handles)
    {
        for (int i = spare.Count; i < handles; i++)
        {
            var t = new Tween(0, null, 0f, callables: 4);
            t.Reset(0, null, 0f);
            t.IsRunning = false;
            spare.Push(t);
        }
    }

    /// <summary>Tweens and delayed calls that are running (waiting on their delay included).</summary>
    public int ActiveCount => running.Count;

    private Tween NewTween(SceneObject? owner, float duration, TweenKind kind, Transform? target)
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            Log.Warning($"A tween cannot last {duration} seconds; it takes 0.", owner);
            duration = 0f;
        }
        Tween t;
        if (spare.TryPop(out var reused))
        {
            t = reused;
            t.Reset(nextId++, owner, duration);
        }
        else t = new Tween(nextId++, owner, duration);
        t.Kind = kind;
        t.Target = target;
        t.StartFrame = world.Time.FrameCount;
        tweens.Add(t);
        running.Add(t.Id, t);
        return t;
    }

    /// <summary>A tween whose target is missing: it still runs its time and its callables, but moves nothing.</summary>
    private Tween MissingTarget(string what, float duration)
    {
        Log.Error($"A {what} tween was started without a target; it runs as a plain timer.");
        return NewTween(null, duration, TweenKind.Timer, null);
    }

    /// <summary>
    /// A tween towards a value that is not finite would write that value into the world on every
    /// step; it is refused at the start and runs as a plain timer, so callables after it still run.
    /// </summary>
    private bool Refused(Vector4 values, SceneObject? owner, string what, float duration, out Tween timer)
    {
        if (PhysicsMath.IsFinite(values))
        {
            timer = null!;
            return false;
        }
        string name = owner is null ? "no object" : owner.Name;
        Log.Error($"A {what} tween of {name} has a value that is not finite ({values}); it runs as a plain timer.", owner);
        timer = NewTween(owner, duration, TweenKind.Timer, null);
        return true;
    }

    /// <summary>Tweens a number from `from` to `to`, handing each step's value to onUpdate.</summary>
    public Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        if (onUpdate is null) Log.Warning("A value tween was started without a step callback.", owner);
        if (Refused(new Vector4(from, to, 0f, 0f), owner, "value", duration, out var timer)) return timer;
        var t = NewTween(owner, duration, TweenKind.Float, null);
        t.From = new Vector4(from, 0f, 0f, 0f);
        t.To = new Vector4(to, 0f, 0f, 0f);
        t.FloatStep = onUpdate;
        return t;
    }

    /// <summary>Tweens a colour (all four channels) from `from` to `to`, handing each step's value to onUpdate.</summary>
    public Tween Value(SceneObject? owner, Color from, Color to, float duration, Action<Color> onUpdate)
    {
        if (onUpdate is null) Log.Warning("A colour tween was started without a step callback.", owner);
        if (Refused(from.ToVector4(), owner, "colour", duration, out var timer) || Refused(to.ToVector4(), owner, "colour", duration, out timer)) return timer;
        var t = NewTween(owner, duration, TweenKind.Color, null);
        t.From = from.ToVector4();
        t.To = to.ToVector4();
        t.ColorStep = onUpdate;
        return t;
    }

    private Tween TransformTween(SceneObject? target, string what, TweenKind kind, Vector3 to, float duration)
    {
        if (target is null) return MissingTarget(what, duration);
        if (Refused(new Vector4(to, 0f), target, what, duration, out var timer)) return timer;
        var t = NewTween(target, duration, kind, target.Transform);
        t.To = new Vector4(to, 0f);
        return t;
    }

    /// <summary>World-position move.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration) =>
        TransformTween(target, "move", TweenKind.Move, to, duration);

    public Tween MoveLocal(SceneObject target, Vector3 to, float duration) =>
        TransformTween(target, "local move", TweenKind.MoveLocal, to, duration);

    /// <summary>Local height only.</summary>
    public Tween MoveLocalY(SceneObject target, float to, float duration) =>
        TransformTween(target, "local height", TweenKind.MoveLocalY, new Vector3(to, 0f, 0f), duration);

    /// <summary>Anchored position (x, y) and local z of a UI rectangle.</summary>
    public Tween MoveAnchored(RectTransform target, Vector3 to, float duration)
    {
        if (target is null) return MissingTarget("anchored move", duration);
        if (Refused(new Vector4(to, 0f), target.SceneObject, "anchored move", duration, out var timer)) return timer;
        var t = NewTween(target.SceneObject, duration, TweenKind.MoveAnchored, target);
        t.To = new Vector4(to, 0f);
        return t;
    }

    public Tween ScaleLocal(SceneObject target, Vector3 to, float duration) =>
        TransformTween(target, "scale", TweenKind.ScaleLocal, to, duration);

    /// <summary>World rotation to the given Euler angles (degrees).</summary>
    public Tween Rotate(SceneObject target, Vector3 toEuler, float duration) =>
        TransformTween(target, "rotate", TweenKind.Rotate, toEuler, duration);

    public Tween RotateLocal(SceneObject target, Vector3 toEuler, float duration) =>
        TransformTween(target, "local rotate", TweenKind.RotateLocal, toEuler, duration);

    /// <summary>
    /// Moves through world points at a speed (units per second); optionally turns in the 2D plane to face along the path.
    /// The path is a smooth curve from where the object is when the move begins through the points in order, and
    /// the leg lasts its length divided by the speed (the duration is an estimate from straight lines until then).
    /// With orientToPath the object's x axis is turned, about z, to point along its travel.
    /// </summary>
    public Tween MoveSpline(SceneObject target, Vector3[] points, float speed, bool orientToPath = false)
    {
        if (target is null) return MissingTarget("spline", 0f);
        if (points is null || points.Length == 0)
        {
            Log.Error("A spline move needs at least one point; the object stays where it is.", target);
            return NewTween(target, 0f, TweenKind.Timer, null);
        }
        foreach (var p in points)
            if (Refused(new Vector4(p, 0f), target, "spline", 0f, out var timer)) return timer;
        if (!(speed > 0f) || float.IsInfinity(speed))
            Log.Warning($"A spline move cannot travel at speed {speed}; it jumps along its path at once.", target);

        Vector3 at = target.Transform.Position;
        float straight = 0f;
        foreach (var p in points)
        {
            straight += Vector3.Distance(at, p);
            at = p;
        }
        bool usable = speed > 0f && !float.IsInfinity(speed);
        var t = NewTween(target, usable ? straight / speed : 0f, TweenKind.Spline, target.Transform);
        t.SplinePoints = (Vector3[])points.Clone();
        t.Speed = usable ? speed : 0f;
        t.OrientToPath = orientToPath;
        return t;
    }

    /// <summary>Runs a callback after a number of seconds (scaled, or real with useUnscaledTime).</summary>
    /// <remarks>The callback runs before the handle's on-complete callables.</remarks>
    public Tween DelayedCall(SceneObject? owner, float seconds, Action callback, bool useUnscaledTime = false)
    {
        if (callback is null) Log.Warning("A delayed call was started without a callback.", owner);
        var t = NewTween(owner, seconds, TweenKind.Timer, null);
        t.Call = callback;
        t.SetUnscaledTime(useUnscaledTime);
        return t;
    }

    /// <summary>Stops a tween without running its on-complete callables. False when no running tween has the id.</summary>
    public bool Cancel(int id)
    {
        if (!running.Remove(id, out var t)) return false;
        t.IsRunning = false;
        return true;
    }

    /// <summary>Cancels every tween tied to the object.</summary>
    public void CancelAllFor(SceneObject owner)
    {
        if (owner is null || running.Count == 0) return;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsRunning && t.Owner == owner) Stop(t);
        }
    }

    /// <summary>
    /// The object is gone: its tweens stop, and their owner-destroyed callables run when
    /// <see cref="RunOwnerDestroyedCallables"/> is called (after the destruction pass, not inside it).
    /// </summary>
    internal void StopForDestroyed(SceneObject owner)
    {
        if (running.Count == 0) return;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsRunning || t.Owner != owner) continue;
            Stop(t);
            if (t.OwnerDestroyed is not null) ownerGone.Add(t);
        }
    }

    internal void RunOwnerDestroyedCallables()
    {
        for (int i = 0; i < ownerGone.Count; i++) RunOwnerDestroyed(ownerGone[i]);
        ownerGone.Clear();
    }

    private readonly List<Tween> ownerGone = new();

    private static void RunOwnerDestroyed(Tween t)
    {
        var callables = t.OwnerDestroyed;
        t.OwnerDestroyed = null; // once
        Run(callables, t);
    }

    public bool IsTweening(int id) => running.ContainsKey(id);

    private void Stop(Tween t)
    {
        t.IsRunning = false;
        running.Remove(t.Id);
    }

    internal void Update()
    {
        var time = world.Time;
        int frame = time.FrameCount;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;

        // Tweens started by callbacks below are appended past count and wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsRunning || t.StartFrame >= frame) continue;
            if (t.Owner is not null && !t.Owner.IsAlive)
            {
                Stop(t);
                RunOwnerDestroyed(t);
                continue;
            }
            try
            {
                Advance(t, t.UseUnscaledTime ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                // Not its step callback (that is contained in Step): the tween cannot go on.
                Log.Exception(ex, t.Owner);
                Stop(t);
            }
        }

        // Drop what has finished or was cancelled, keeping the start order. Its callables have
        // run by now (owner-destroyed ones run within the destruction pass that stopped it), so a
        // handle its starter gave back can go to the spares.
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsRunning) tweens[kept++] = t;
            else if (t.Reusable && !ownerGone.Contains(t)) Spare(t);
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private void Spare(Tween t)
    {
        // Nothing it held stays reachable through the spare handle.
        t.Reset(0, null, 0f);
        t.IsRunning = false;
        spare.Push(t);
    }

    private void Advance(Tween t, float dt)
    {
        double step = dt;
        if (!t.Begun)
        {
            t.Waited += step;
            if (t.Waited + TimeEpsilon < t.Delay) return;
            t.Begin();
            step = Math.Max(0.0, t.Waited - t.Delay);
        }

        int legs = t.TotalLegs;
        double d = t.Duration;
        if (!(d > 0.0))
        {
            // Legs without length: a counted tween is done at once; an endless one rests on its end.
            if (legs > 0) Complete(t);
            else Step(t, 1f, forward: true);
            return;
        }

        t.LegTime += step;
        if (t.LegTime >= 4.0 * d)
        {
            // A long frame over short legs: skip whole legs at once, leaving the last to the loop.
            double skip = Math.Floor(t.LegTime / d) - 1.0;
            if (legs > 0) skip = Math.Min(skip, legs - t.Leg - 1);
            else skip -= skip % 2.0; // endless: only the direction of the leg matters
            if (skip > 0.0)
            {
                if (legs > 0) t.Leg += (int)skip;
                t.LegTime -= skip * d;
            }
        }
        int ended = -1;
        while (t.LegTime + TimeEpsilon >= d)
        {
            t.LegTime = Math.Max(0.0, t.LegTime - d);
            ended = t.Leg++;
            if (legs > 0 && t.Leg >= legs)
            {
                Complete(t);
                return;
            }
            if (legs == 0) t.Leg &= 1;
        }

        if (ended >= 0)
        {
            bool wasForward = IsForward(t, ended);
            Step(t, wasForward ? 1f : 0f, wasForward);
            return;
        }

        bool forward = IsForward(t, t.Leg);
        float u = (float)(t.LegTime / d);
        Step(t, Easing.Evaluate(t.Ease, forward ? u : 1f - u), forward);
    }

    /// <summary>
    /// Applies a value. A step callback that throws is logged (the first time in full, then a
    /// count) and the tween keeps its time, so it still finishes and runs its on-complete callables.
    /// </summary>
    private static void Step(Tween t, float e, bool forward)
    {
        try
        {
            t.Apply(e, forward);
        }
        catch (Exception ex)
        {
            RepeatedFault.Report(ex, t.Owner, ref t.StepFailures, $"The step of tween {t.Id}");
        }
    }

    private static bool IsForward(Tween t, int leg) => t.LoopMode != LoopMode.PingPong || (leg & 1) == 0;

    private void Complete(Tween t)
    {
        bool endsForward = t.LoopMode != LoopMode.PingPong;
        Step(t, endsForward ? 1f : 0f, endsForward);
        Stop(t);

        if (t.Call is { } call) Run(call, t);
        if (!t.HasOnComplete) return;
        // Callables added by the callables themselves do not run: completion happens once.
        var list = t.OnComplete;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++) Run(list[i], t);
    }

    private static void Run(Action? callable, Tween t)
    {
        if (callable is null) return;
        try
        {
            callable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, t.Owner);
        }
    }
}
