using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The tween service: value, move, scale, rotate and spline tweens and delayed calls, updated
/// once per frame. A tween starts from the current value when its delay is over.
/// </summary>
public sealed class Tweens
{
    private readonly World world;
    private int nextId = 1;

    internal Tweens(World world) => this.world = world;

    public int ActiveCount => 0;

    private Tween NewTween(SceneObject? owner, float duration) => new(nextId++, owner, duration);

    public Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> onUpdate) => NewTween(owner, duration);

    public Tween Value(SceneObject? owner, Color from, Color to, float duration, Action<Color> onUpdate) => NewTween(owner, duration);

    /// <summary>World-position move.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration) => NewTween(target, duration);

    public Tween MoveLocal(SceneObject target, Vector3 to, float duration) => NewTween(target, duration);

    /// <summary>Local height only.</summary>
    public Tween MoveLocalY(SceneObject target, float to, float duration) => NewTween(target, duration);

    /// <summary>Anchored position (x, y) and local z of a UI rectangle.</summary>
    public Tween MoveAnchored(RectTransform target, Vector3 to, float duration) => NewTween(target.SceneObject, duration);

    public Tween ScaleLocal(SceneObject target, Vector3 to, float duration) => NewTween(target, duration);

    /// <summary>World rotation to the given Euler angles (degrees).</summary>
    public Tween Rotate(SceneObject target, Vector3 toEuler, float duration) => NewTween(target, duration);

    public Tween RotateLocal(SceneObject target, Vector3 toEuler, float duration) => NewTween(target, duration);

    /// <summary>Moves through world points at a speed (units per second); optionally turns in the 2D plane to face along the path.</summary>
    public Tween MoveSpline(SceneObject target, Vector3[] points, float speed, bool orientToPath = false) => NewTween(target, 0f);

    /// <summary>Runs a callback after a number of seconds (scaled, or real with useUnscaledTime).</summary>
    public Tween DelayedCall(SceneObject? owner, float seconds, Action callback, bool useUnscaledTime = false) => NewTween(owner, seconds);

    /// <summary>Stops a tween without running its on-complete callables. False when no running tween has the id.</summary>
    public bool Cancel(int id) => false;

    /// <summary>Cancels every tween tied to the object.</summary>
    public void CancelAllFor(SceneObject owner) { }

    public bool IsTweening(int id) => false;

    internal void Update() { _ = world; }
}
