using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The handle of one started tween: a unique id, its modifiers and its on-complete callables,
/// which run once, in the order they were added, when the tween has finished all its repeats.
/// Modifiers set in the frame the tween was started take effect from its first step.
/// </summary>
public sealed class Tween
{
    // What the tween drives; set by the service when it starts the tween.
    internal TweenKind Kind;
    internal Transform? Target;
    internal Vector4 From;
    internal Vector4 To;
    internal Action<float>? FloatStep;
    internal Action<Color>? ColorStep;
    internal Action? Call;
    internal Vector3[]? SplinePoints;
    internal SplinePath? Path;
    internal float Speed;
    internal bool OrientToPath;

    // Progress, kept by the service.
    internal int StartFrame;
    internal double Waited;
    internal bool Begun;
    internal int Leg;
    internal double LegTime;
    internal int StepFailures;

    internal Tween(int id, SceneObject? owner, float duration, int callables = 0)
    {
        OnComplete = new List<Action>(callables);
        Id = id;
        Owner = owner;
        Duration = duration;
    }

    public int Id { get; private set; }

    /// <summary>The object the tween is tied to; destroying it cancels the tween.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>Set by <see cref="ReturnWhenStopped"/>: the service takes the handle back once the tween has stopped.</summary>
    internal bool Reusable;

    /// <summary>Seconds per leg (one play, or one way of a ping-pong). A spline move knows it once it begins.</summary>
    public float Duration { get; internal set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    public LoopMode LoopMode { get; private set; } = LoopMode.Once;

    /// <summary>Plays (restart) or forth-and-back runs (ping-pong); 0 or less repeats without end.</summary>
    public int LoopCount { get; private set; } = 1;

    public bool UseUnscaledTime { get; private set; }

    /// <summary>Legs to run in all (plays, or twice the forth-and-back runs); 0 when without end.</summary>
    internal int TotalLegs => LoopMode switch
    {
        LoopMode.Once => 1,
        LoopMode.Restart => LoopCount <= 0 ? 0 : LoopCount,
        _ => LoopCount <= 0 ? 0 : 2 * LoopCount,
    };

    /// <summary>Still running: neither finished nor cancelled.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The on-complete callables, run in list order.</summary>
    public List<Action> OnComplete { get; }

    /// <summary>Whether the service runs <see cref="OnComplete"/> when the tween finishes.</summary>
    public bool HasOnComplete { get; set; }

    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            Log.Error($"A tween of {Owner?.Name ?? "no object"} cannot wait {seconds} seconds before it starts; it starts at once.", Owner);
            seconds = 0f;
        }
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Restart mode with this many plays (0 or less: without end).</summary>
    public Tween SetRepeat(int count)
    {
        LoopMode = LoopMode.Restart;
        LoopCount = count;
        return this;
    }

    /// <summary>Ping-pong with this many forth-and-back runs (0 or less: without end).</summary>
    public Tween SetPingPong(int count)
    {
        LoopMode = LoopMode.PingPong;
        LoopCount = count;
        return this;
    }

    public Tween SetLoop(LoopMode mode, int count)
    {
        LoopMode = mode;
        LoopCount = mode == LoopMode.Once ? 1 : count;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UseUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Replaces the on-complete callables with this one.</summary>
    public Tween SetOnComplete(Action callback)
    {
        OnComplete.Clear();
        OnComplete.Add(callback);
        HasOnComplete = true;
        return this;
    }

    /// <summary>
    /// Tells the service that the starter keeps no reference to this handle once the tween has
    /// stopped (finished, cancelled or lost its owner), so the service takes it back after its
    /// callables have run and hands it out again for a later tween. Tweens started many times in
    /// play cost nothing then. Whoever must still refer to the tween after it stopped keeps its
    /// <see cref="Id"/> (ids are never reused), not the handle.
    /// </summary>
    public Tween ReturnWhenStopped()
    {
        Reusable = true;
        return this;
    }

    /// <summary>Makes a handle taken back by the service a fresh one, as the constructor leaves it.</summary>
    internal void Reset(int id, SceneObject? owner, float duration)
    {
        Id = id;
        Owner = owner;
        Duration = duration;
        Kind = default;
        Target = null;
        From = To = default;
        FloatStep = null;
        ColorStep = null;
        Call = null;
        SplinePoints = null;
        Path = null;
        Speed = 0f;
        OrientToPath = false;
        StartFrame = 0;
        Waited = 0.0;
        Begun = false;
        Leg = 0;
        LegTime = 0.0;
        StepFailures = 0;
        Delay = 0f;
        Ease = Ease.Linear;
        LoopMode = LoopMode.Once;
        LoopCount = 1;
        UseUnscaledTime = false;
        IsRunning = true;
        OnComplete.Clear();
        HasOnComplete = false;
        OwnerDestroyed = null;
        Reusable = false;
    }

    public Tween AddOnComplete(Action callback)
    {
        OnComplete.Add(callback);
        HasOnComplete = true;
        return this;
    }

    /// <summary>
    /// Adds a callable run once if the tween stops because the object it is tied to was destroyed
    /// (its on-complete callables do not run then; cancelling by id runs neither).
    /// </summary>
    public Tween AddOnOwnerDestroyed(Action callback)
    {
        OwnerDestroyed += callback;
        return this;
    }

    internal Action? OwnerDestroyed;

    /// <summary>Captures the start from the target, now that the delay is over.</summary>
    internal void Begin()
    {
        Begun = true;
        var tr = Target;
        if (tr is null) return;
        switch (Kind)
        {
            case TweenKind.Move: From = new Vector4(tr.Position, 0f); break;
            case TweenKind.MoveLocal: From = new Vector4(tr.LocalPosition, 0f); break;
            case TweenKind.MoveLocalY: From = new Vector4(tr.LocalPosition.Y, 0f, 0f, 0f); break;
            case TweenKind.MoveAnchored: From = new Vector4(((RectTransform)tr).AnchoredPosition3D, 0f); break;
            case TweenKind.ScaleLocal: From = new Vector4(tr.LocalScale, 0f); break;
            case TweenKind.Rotate: From = new Vector4(Signed(tr.EulerAngles), 0f); break;
            case TweenKind.RotateLocal: From = new Vector4(Signed(tr.LocalEulerAngles), 0f); break;
            case TweenKind.Spline:
                Path = SplinePath.Build(tr.Position, SplinePoints!);
                Duration = Speed > 0f ? Path.Length / Speed : 0f;
                break;
        }
    }

    /// <summary>
    /// Writes the value at eased progress e (0 is the start, 1 the end); forward tells the
    /// direction of travel, which only a spline that faces along its path needs.
    /// </summary>
    internal void Apply(float e, bool forward)
    {
        // Ends land exactly on the end values, whatever the rounding of the blend.
        Vector4 v = e == 1f ? To : e == 0f ? From : From + (To - From) * e;
        var tr = Target;
        switch (Kind)
        {
            case TweenKind.Float: FloatStep?.Invoke(v.X); break;
            case TweenKind.Color: ColorStep?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Move: tr!.Position = Xyz(v); break;
            case TweenKind.MoveLocal: tr!.LocalPosition = Xyz(v); break;
            case TweenKind.MoveLocalY:
                var lp = tr!.LocalPosition;
                tr.LocalPosition = new Vector3(lp.X, v.X, lp.Z);
                break;
            case TweenKind.MoveAnchored: ((RectTransform)tr!).AnchoredPosition3D = Xyz(v); break;
            case TweenKind.ScaleLocal: tr!.LocalScale = Xyz(v); break;
            case TweenKind.Rotate: tr!.EulerAngles = Xyz(v); break;
            case TweenKind.RotateLocal: tr!.LocalEulerAngles = Xyz(v); break;
            case TweenKind.Spline: ApplySpline(e, forward); break;
        }
    }

    private void ApplySpline(float e, bool forward)
    {
        var path = Path!;
        Vector3 p = path.PointAt(e * path.Length, out Vector3 dir);
        var tr = Target!;
        tr.Position = p;
        if (!OrientToPath) return;
        if (!forward) dir = -dir;
        if (dir.X * dir.X + dir.Y * dir.Y < 1e-12f) return; // no heading in the plane: keep the last one
        // Turn about z so that the object's x axis points along the travel in the x-y plane.
        tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Euler angles as -180..180, so a small turn across 0 goes the short way.</summary>
    private static Vector3 Signed(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

    private static float Signed(float a) => a > 180f ? a - 360f : a;
}
